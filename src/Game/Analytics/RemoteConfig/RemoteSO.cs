using System.Globalization;
using System.Reflection;
using Gobble.Engine;
using Gobble.Platform.RemoteSettings;

namespace Integration.Scripts.RemoteConfig;

/// <summary>
/// A settings asset whose <see cref="RemoteFieldNameAttribute"/> fields are overwritten from the remote-settings
/// service, once at <see cref="Init"/> and again at every update the service reports. Work on a copy
/// (<see cref="InitAndClone{T}"/>): the authored asset is never written.
/// </summary>
public abstract class RemoteSO : SettingsAsset
{
    private static readonly Type[] SupportedKinds = [typeof(string), typeof(int), typeof(float), typeof(bool)];

    private RemotePropertyMeta[]? _propertyMetas;
    private IRemoteSettings? _remoteSettings;

    /// <summary>Raised after every update of the fields.</summary>
    public event Action? OnUpdated;

    /// <summary>A copy of <paramref name="asset"/> filled from <paramref name="remoteSettings"/> and kept up to date.</summary>
    public static T InitAndClone<T>(T asset, IRemoteSettings remoteSettings) where T : RemoteSO
    {
        var copy = asset.Copy<T>();
        copy.Init(remoteSettings);
        return copy;
    }

    /// <summary>Binds the remote-keyed fields and subscribes to the service once, then applies the current values.</summary>
    internal void Init(IRemoteSettings remoteSettings)
    {
        if (_propertyMetas == null)
        {
            _propertyMetas = CollectMetas();
            _remoteSettings = remoteSettings;
            _remoteSettings.Updated += UpdateFields;
        }
        UpdateFields();
    }

    /// <summary>Writes every remote-keyed field the service holds a value for; the others keep what they had.</summary>
    internal void UpdateFields()
    {
        if (_propertyMetas == null || _remoteSettings == null) return;
        OnUpdating();
        foreach (var meta in _propertyMetas)
        {
            if (!_remoteSettings.HasKey(meta.name)) continue;
            if (GetValue(meta.name, meta.info.FieldType, out var value))
            {
                meta.info.SetValue(this, value);
            }
            else
            {
                // A remote value of the wrong kind would otherwise clear the authored setting.
                Log.Error($"Remote value \"{meta.name}\" is not a {KindName(meta.info.FieldType)}; {Name}.{meta.info.Name} keeps " +
                          $"{Convert.ToString(meta.info.GetValue(this), CultureInfo.InvariantCulture)}.");
            }
        }
        OnUpdatedCalled();
        OnUpdated?.Invoke();
    }

    /// <summary>Reads one value of the field's kind (string, int32, float or bool); false when the service has none of that kind.</summary>
    internal bool GetValue(string key, Type type, out object? value)
    {
        value = null;
        if (_remoteSettings == null) return false;
        if (type == typeof(string) && _remoteSettings.TryGetString(key, out var text)) value = text;
        else if (type == typeof(int) && _remoteSettings.TryGetInt(key, out var whole)) value = whole;
        else if (type == typeof(float) && _remoteSettings.TryGetFloat(key, out var real)) value = real;
        else if (type == typeof(bool) && _remoteSettings.TryGetBool(key, out var flag)) value = flag;
        else return false;
        return true;
    }

    /// <summary>Called before the fields are written, so a derived asset can keep what they held.</summary>
    private protected virtual void OnUpdating()
    {
    }

    /// <summary>Called after the fields were written and before <see cref="OnUpdated"/> is raised.</summary>
    protected virtual void OnUpdatedCalled()
    {
    }

    private RemotePropertyMeta[] CollectMetas()
    {
        var metas = new List<RemotePropertyMeta>();
        var hierarchy = new Stack<Type>();
        for (var t = GetType(); t != null && t != typeof(RemoteSO); t = t.BaseType) hierarchy.Push(t);
        foreach (var type in hierarchy)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attribute = field.GetCustomAttribute<RemoteFieldNameAttribute>();
                if (attribute == null) continue;
                if (Array.IndexOf(SupportedKinds, field.FieldType) < 0)
                {
                    Log.Error($"{GetType().Name}.{field.Name} carries the remote key \"{attribute.Name}\" but a {field.FieldType.Name} " +
                              "cannot be read remotely (string, int, float or bool only); it keeps its authored value.");
                    continue;
                }
                metas.Add(new RemotePropertyMeta(attribute.Name, field));
            }
        }
        return metas.ToArray();
    }

    private static string KindName(Type type) => type == typeof(int) ? "whole number" : type == typeof(float) ? "number" :
        type == typeof(bool) ? "true/false value" : "text";
}
