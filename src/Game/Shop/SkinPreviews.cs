using Gobble.Art;
using Gobble.Engine;

namespace Gobble.Shop;

/// <summary>The shop's preview templates: a character in each skin, on the preview layer only its camera draws.</summary>
public static class SkinPreviews
{
    public static string NameOf(string skinId) => "skin_preview_" + skinId;

    /// <summary>Registers a template per skin; each is built the first time the shop shows it.</summary>
    public static void Register(ResourceStore resources, int layer)
    {
        foreach (var id in SkinLooks.Ids)
        {
            if (resources.HasTemplate(NameOf(id))) continue;
            resources.RegisterTemplate(NameOf(id), () =>
            {
                var parts = CharacterModel.BuildLook(null, NameOf(id), SkinLooks.LookOf(id));
                SetLayer(parts.Root, layer);
                return parts.Root.GameObject;
            });
        }
    }

    private static void SetLayer(Transform transform, int layer)
    {
        transform.GameObject.Layer = layer;
        foreach (var child in transform.Children) SetLayer(child, layer);
    }
}
