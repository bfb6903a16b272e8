namespace Integration.Scripts.RemoteConfig;

/// <summary>Binds a field of a <see cref="RemoteSO"/> asset to a remote-settings key.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RemoteFieldNameAttribute(string name) : Attribute
{
    /// <summary>The remote key.</summary>
    public string Name { get; } = name;
}
