using Gobble.Engine;
using Gobble.Engine.Physics;
using Gobble.Engine.Rendering;
using Gobble.Levels;
using LevelSetting;

/// <summary>
/// Makes the level instances under its object and owns the one made last, so that even a level of thousands of items
/// takes no long frame.
/// </summary>
/// <remarks>
/// A restart does not copy the level again: the live instance is put back (its food back in shares over a few frames,
/// its props a new copy), which makes nothing for the collector to move. A new level is a copy, made ahead a little
/// each frame (the next level's, and the props for the live one's next attempt), that comes to life over as many frames
/// as it needs (the ground first, as it comes first in the template).
/// </remarks>
public sealed class Generator : Component
{
    /// <summary>Parts (objects, components) of copies made ahead each frame: a level of 300 items in a few frames.</summary>
    public const int PREPARE_PARTS = 2000;

    /// <summary>Components of a new instance woken each frame after the one that makes it: some 300 food items.</summary>
    public const int WAKE_PARTS = 1500;

    /// <summary>An instance of at most this many components (a designed level has some 500) wakes whole in the frame that makes it.</summary>
    public const int WHOLE_WAKE_PARTS = 600;

    /// <summary>
    /// Components of a larger instance woken in the frame that makes it: that frame also switches the old instance off
    /// and places the new one, both in time linear in the items.
    /// </summary>
    public const int FIRST_WAKE_PARTS = 150;

    /// <summary>Eaten food items put back each frame for a new attempt: some 2 ms of physics a frame.</summary>
    public const int PUT_BACK_PARTS = 400;

    /// <summary>Components of a replaced instance destroyed each frame: a 3,000-item level in a few frames.</summary>
    public const int DESTROY_PARTS = 4000;

    private const int MAX_PREPARED = 2;

    [RuntimeOnly] public Level? generatedLevel;

    // Oldest first; each is a copy of a different template.
    private readonly List<PreparedCopy> _prepared = new(MAX_PREPARED);
    private PreparedCopy? _waking;

    // Kinds of component that play leaves as they were made, or that the level puts back itself.
    private static readonly HashSet<Type> UnchangedByPlay =
    [
        typeof(Transform), typeof(MeshFilter), typeof(MeshRenderer), typeof(BoxCollider), typeof(SphereCollider),
        typeof(CapsuleCollider), typeof(ParticleSystem), typeof(FoodItem), typeof(Level), typeof(LevelFloor), typeof(LightSettings),
    ];

    private Level? _liveTemplate;
    // The live level while its eaten food comes back for a new attempt.
    private Level? _puttingBack;
    // The copy of the whole live level while it wakes: until it is awake, a restart makes a new one.
    private PreparedCopy? _wakingWhole;
    private Level? _checkedTemplate;
    private bool _canPutBack;

    // The frame that made the instance woke its first share: the next share waits for the next update.
    private bool _wokenThisFrame;

    public Level? GeneratedLevel => generatedLevel;

    /// <summary>Whether the live instance is wholly awake, or back (it may take a few frames after it is made or put back).</summary>
    public bool IsLevelAwake => _waking == null && _puttingBack == null;

    /// <summary>Whether a copy of <paramref name="levelSetting"/>'s template is being made, or is ready.</summary>
    public bool IsPrepared(LevelSO levelSetting) => IndexOf(levelSetting.Level.GameObject) >= 0;

    /// <summary>Whether a copy of the live level's props is being made, or is ready, for its next attempt.</summary>
    public bool ArePropsPrepared => _liveTemplate?.props is { } props && IndexOf(props.GameObject) >= 0;

    /// <summary>
    /// Gives a fresh instance of <paramref name="levelSetting"/>, placed as in its template: the live one put back when it
    /// is of the same template and can be (see <see cref="CanPutBack"/>), else a new one in place of the live one.
    /// </summary>
    public Level GetLevel(LevelSO levelSetting)
    {
        var template = levelSetting.Level;
        if (generatedLevel != null && !generatedLevel.IsDestroyed && _liveTemplate == template && _wakingWhole == null
            && CanPutBack(template))
        {
            PutBack(generatedLevel, template);
            return generatedLevel;
        }
        ClearLevel();
        var copy = TakeCopy(template.GameObject);
        generatedLevel = Place(copy, Transform).GetComponent<Level>()!;
        _liveTemplate = template;
        _wakingWhole = _waking;
        // What a restart will need: a copy of the whole level, or of its props alone.
        Prepare(levelSetting);
        return generatedLevel;
    }

    /// <summary>Starts making a copy ahead of what <paramref name="levelSetting"/> will need (the next level, say).</summary>
    public void Prepare(LevelSO levelSetting)
    {
        var template = levelSetting.Level;
        var source = template == _liveTemplate && CanPutBack(template) ? template.props?.GameObject : template.GameObject;
        if (source != null) Prepare(source);
    }

    /// <summary>
    /// Whether an instance of <paramref name="template"/> can be put back for a new attempt: everything in it outside its
    /// props is either unchanged by play or put back by the level (the food), so a restart needs no new copy of it.
    /// </summary>
    public bool CanPutBack(Level template)
    {
        if (_checkedTemplate != template)
        {
            _checkedTemplate = template;
            _canPutBack = KeepsNoPlayState(template.Transform, template.props);
        }
        return _canPutBack;
    }

    private static bool KeepsNoPlayState(Transform part, Transform? props)
    {
        if (part == props) return true;
        foreach (var component in part.GameObject.GetComponents<Component>())
        {
            if (!UnchangedByPlay.Contains(component.GetType())) return false;
        }
        foreach (var child in part.Children)
        {
            if (!KeepsNoPlayState(child, props)) return false;
        }
        return true;
    }

    private void PutBack(Level level, Level template)
    {
        _waking = null;
        Transform? props = null;
        if (template.props != null)
        {
            if (level.props != null) GameObject.DestroyGradually(level.props.GameObject, DESTROY_PARTS);
            props = Place(TakeCopy(template.props.GameObject), level.Transform).Transform;
            // The next attempt's props, made during this one.
            Prepare(template.props.GameObject);
        }
        level.BeginAttempt(props);
        _puttingBack = level.PutBackFood(PUT_BACK_PARTS) ? null : level;
        _wokenThisFrame = true;
    }

    private PreparedCopy TakeCopy(GameObject source)
    {
        var at = IndexOf(source);
        var copy = at >= 0 ? _prepared[at] : GameObject.PrepareInstance(source);
        if (at >= 0) _prepared.RemoveAt(at);
        copy.Advance(int.MaxValue);
        return copy;
    }

    private GameObject Place(PreparedCopy copy, Transform parent)
    {
        var first = copy.ComponentCount <= WHOLE_WAKE_PARTS ? WHOLE_WAKE_PARTS : FIRST_WAKE_PARTS;
        var root = copy.PlaceWaking(parent, first);
        _waking = copy.IsAwake ? null : copy;
        _wokenThisFrame = true;
        return root;
    }

    private void Prepare(GameObject source)
    {
        if (IndexOf(source) >= 0) return;
        if (_prepared.Count == MAX_PREPARED) _prepared.RemoveAt(0);
        _prepared.Add(GameObject.PrepareInstance(source));
    }

    /// <summary>Switches the live instance off at once and destroys it over the following frames.</summary>
    public void ClearLevel()
    {
        _waking = null;
        _puttingBack = null;
        _wakingWhole = null;
        _liveTemplate = null;
        if (generatedLevel == null) return;
        if (!generatedLevel.IsDestroyed) GameObject.DestroyGradually(generatedLevel.GameObject, DESTROY_PARTS);
        generatedLevel = null;
    }

    protected override void Update()
    {
        if (_wokenThisFrame)
        {
            _wokenThisFrame = false;
            return;
        }
        if (_waking != null || _puttingBack != null)
        {
            if (_waking != null && _waking.AdvanceWake(WAKE_PARTS)) _waking = _wakingWhole = null;
            if (_puttingBack != null && (_puttingBack.IsDestroyed || _puttingBack.PutBackFood(PUT_BACK_PARTS))) _puttingBack = null;
            return;
        }
        for (var i = 0; i < _prepared.Count; i++)
        {
            if (_prepared[i].IsReady) continue;
            _prepared[i].Advance(PREPARE_PARTS);
            return;
        }
    }

    private int IndexOf(GameObject template)
    {
        for (var i = 0; i < _prepared.Count; i++)
        {
            if (_prepared[i].Original == template) return i;
        }
        return -1;
    }
}
