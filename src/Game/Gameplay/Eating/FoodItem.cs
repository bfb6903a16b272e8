using System.Numerics;
using Gobble.Art;
using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;

/// <summary>
/// A piece of food of a level. Eaten at the touch (counted, a light vibration), it then flies to the mouth shrinking,
/// pops with its effect when it arrives or its flight time is up, and stays in the level hidden until the level is put
/// back for a new attempt.
/// </summary>
public sealed class FoodItem : Component, IEatable
{
    private const float ARRIVED_SQR_DISTANCE = 0.3f;

    /// <summary>The flight's time scale, seconds.</summary>
    public float moveDuration = 0.5f;

    /// <summary>Played on arrival (optional).</summary>
    public ParticleSystem? eatEffect;

    /// <summary>What it is, for whoever counts the kinds eaten.</summary>
    public FoodKind kind;

    private MeshRenderer? meshRenderer;
    private MeshRenderer[] meshRenderers = [];
    private Collider? mainCollider;
    private bool colliderEnabled;
    private bool eaten;
    private Transform? destination;
    private bool move;
    private float currentMoveTime;
    private Vector3 startPosition;
    private Vector3 startScale = Vector3.One;
    private Vector3 homePosition;

    /// <summary>One food item has been eaten (raised once per item, at the touch).</summary>
    public static event Action OnEaten = delegate { };

    /// <summary>An eaten item reached the mouth and popped (raised once per item).</summary>
    public static event Action OnPopped = delegate { };

    /// <summary>Raised right after <see cref="OnEaten"/>, with the item's kind.</summary>
    public static event Action<FoodKind> OnEatenKind = delegate { };

    public bool IsEaten => eaten;

    /// <summary>Whether it is flying to the mouth.</summary>
    public bool IsFlying => move;

    public float CurrentMoveTime => currentMoveTime;

    public MeshRenderer? MeshRenderer => meshRenderer;

    public Collider? MainCollider => mainCollider;

    protected override void Awake()
    {
        meshRenderer = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        // Only the parts that show: those are hidden at the pop and shown again when the level is put back.
        meshRenderers = Array.FindAll(GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Enabled);
        mainCollider = GetComponentInChildren<Collider>(includeInactive: true);
        colliderEnabled = mainCollider?.Enabled ?? false;
        startScale = Transform.LocalScale;
        homePosition = Transform.LocalPosition;
        // A level has hundreds: food has frame work only while it flies.
        Resting = true;
        // Room for the whole pop now, so that eating allocates nothing during play.
        eatEffect?.Reserve(eatEffect.BurstCount);
    }

    public void Move(Transform endPoint)
    {
        if (eaten) return;
        if (mainCollider != null) mainCollider.Enabled = false;
        Resting = false;
        destination = endPoint;
        startPosition = Transform.Position;
        move = true;
        eaten = true;
        TapticBroker.Vibrate(TaptickValue.ImpactLight);
        OnEaten();
        OnEatenKind(kind);
    }

    protected override void Update()
    {
        if (!move) return;
        var end = destination != null ? destination.Position : startPosition;
        if (Vector3.DistanceSquared(Transform.Position, end) >= ARRIVED_SQR_DISTANCE && currentMoveTime < 1f)
        {
            currentMoveTime += Time.DeltaTime / MathF.Max(1e-4f, moveDuration);
            var t = MathUtil.Clamp01(currentMoveTime);
            Transform.Position = Vector3.Lerp(startPosition, end, t);
            Transform.LocalScale = Vector3.Lerp(startScale, Vector3.Zero, t);
            return;
        }
        move = false;
        Resting = true;
        if (eatEffect != null)
        {
            eatEffect.Clear();
            eatEffect.Play();
        }
        // Every part of a many-part model goes, not just the first: one that arrived early is not shrunk to nothing.
        foreach (var renderer in meshRenderers) renderer.Enabled = false;
        OnPopped();
    }

    /// <summary>
    /// Ends a flight or a pop under way without a word, for a new attempt at its level: the item stays eaten and out of
    /// sight until <see cref="PutBack"/>, and nothing of the last attempt is counted or heard.
    /// </summary>
    public void Silence()
    {
        eatEffect?.Stop(clear: true);
        if (!move) return;
        move = false;
        Resting = true;
        foreach (var renderer in meshRenderers) renderer.Enabled = false;
    }

    /// <summary>Back where and as it was made, uneaten, for a new attempt at its level (see <see cref="Silence"/>).</summary>
    public void PutBack()
    {
        Silence();
        eaten = false;
        destination = null;
        currentMoveTime = 0f;
        Transform.LocalPosition = homePosition;
        Transform.LocalScale = startScale;
        foreach (var renderer in meshRenderers) renderer.Enabled = true;
        if (mainCollider != null) mainCollider.Enabled = colliderEnabled;
    }
}
