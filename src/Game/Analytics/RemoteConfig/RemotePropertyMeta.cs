using System.Reflection;

namespace Integration.Scripts.RemoteConfig;

/// <summary>One remote-keyed field of an asset: the key and the field it writes.</summary>
public readonly struct RemotePropertyMeta(string name, FieldInfo info)
{
    public readonly string name = name;

    public readonly FieldInfo info = info;
}
