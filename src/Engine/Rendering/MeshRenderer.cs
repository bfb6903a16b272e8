using Gobble.Engine.Tweens;

namespace Gobble.Engine.Rendering;

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh;
}

/// <summary>
/// Draws its object's <see cref="MeshFilter"/> mesh with a shared material, tinted by <see cref="Color"/>. Disabling
/// it hides the object. Renderers with the same mesh and material are drawn together in one instanced call.
/// </summary>
public sealed class MeshRenderer : Component, IHasColor
{
    private MeshFilter? _filter;

    /// <summary>None draws with the engine's plain white material.</summary>
    public Material? SharedMaterial;

    /// <summary>Multiplied with the material's colour for this renderer only (so food of one material can vary).</summary>
    [field: SerializeField] public Color Color { get; set; } = Color.White;

    /// <summary>The mesh drawn: the sibling filter's.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || _filter.GameObject != GameObject || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    protected override void OnEnable() => Runtime.Graphics.Add(this);

    protected override void OnDisable() => Runtime.Graphics.Remove(this);
}
