namespace Gobble.Engine;

/// <summary>
/// Marks a non-public field as designer data: it is copied when its object is instantiated from a template
/// and read from settings files. Public fields are designer data without the marker.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of template copies and settings files (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;
