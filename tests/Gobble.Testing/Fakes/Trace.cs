using Gobble.Engine;

namespace Gobble.Testing;

/// <summary>An ordered record of calls, shared by the probes of one test.</summary>
public sealed class Trace
{
    private readonly List<string> _entries = new();

    public IReadOnlyList<string> Entries => _entries;

    public void Add(string entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();
}

/// <summary>A component that records its lifecycle callbacks as "name:Callback".</summary>
public sealed class LifecycleProbe : Component
{
    /// <summary>The trace a probe created by AddComponent records into before a test can set its own.</summary>
    [ThreadStatic] public static Trace? NextTrace;

    public Trace? Trace = NextTrace;
    public string Label = "probe";

    protected override void Awake() => Trace?.Add($"{Label}:Awake");
    protected override void OnEnable() => Trace?.Add($"{Label}:OnEnable");
    protected override void Start() => Trace?.Add($"{Label}:Start");
    protected override void Update() => Trace?.Add($"{Label}:Update");
    protected override void LateUpdate() => Trace?.Add($"{Label}:LateUpdate");
    protected override void FixedUpdate() => Trace?.Add($"{Label}:FixedUpdate");
    protected override void OnDisable() => Trace?.Add($"{Label}:OnDisable");
    protected override void OnDestroy() => Trace?.Add($"{Label}:OnDestroy");
}
