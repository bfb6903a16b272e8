using Gobble.Engine;
using LevelSetting;

/// <summary>
/// Makes the level instances under its object and owns the one made last, so that even a level of thousands of items
/// takes no long frame.
/// </summary>
/// <remarks>
/// Copies of the templates it is likely to be asked for next (the live level's, for a restart, and any it is told of)
/// are made ahead, a little each frame, and a new instance comes to life over as many frames as it needs (the ground
/// first, as it comes first in the template).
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

    /// <summary>Components of a replaced instance destroyed each frame: a 3,000-item level in a few frames.</summary>
    public const int DESTROY_PARTS = 4000;

    private const int MAX_PREPARED = 2;

    [RuntimeOnly] public Level? generatedLevel;

    // Oldest first; each is a copy of a different template.
    private readonly List<PreparedCopy> _prepared = new(MAX_PREPARED);
    private PreparedCopy? _waking;

    // The frame that made the instance woke its first share: the next share waits for the next update.
    private bool _wokenThisFrame;

    public Level? GeneratedLevel => generatedLevel;

    /// <summary>Whether the live instance is wholly awake (it may take a few frames after it is made).</summary>
    public bool IsLevelAwake => _waking == null;

    /// <summary>Whether a copy of <paramref name="levelSetting"/>'s template is being made, or is ready.</summary>
    public bool IsPrepared(LevelSO levelSetting) => IndexOf(levelSetting.Level.GameObject) >= 0;

    /// <summary>Replaces the live instance with a new one of <paramref name="levelSetting"/>, placed as in its template.</summary>
    public Level GetLevel(LevelSO levelSetting)
    {
        ClearLevel();
        var template = levelSetting.Level.GameObject;
        var at = IndexOf(template);
        var copy = at >= 0 ? _prepared[at] : GameObject.PrepareInstance(template);
        if (at >= 0) _prepared.RemoveAt(at);
        copy.Advance(int.MaxValue);
        var first = copy.ComponentCount <= WHOLE_WAKE_PARTS ? WHOLE_WAKE_PARTS : FIRST_WAKE_PARTS;
        generatedLevel = copy.PlaceWaking(Transform, first).GetComponent<Level>()!;
        _waking = copy.IsAwake ? null : copy;
        _wokenThisFrame = true;
        // The next copy of the same level, for a restart.
        Prepare(levelSetting);
        return generatedLevel;
    }

    /// <summary>Starts making a copy of <paramref name="levelSetting"/>'s template ahead (the next level, say).</summary>
    public void Prepare(LevelSO levelSetting)
    {
        var template = levelSetting.Level.GameObject;
        if (IndexOf(template) >= 0) return;
        if (_prepared.Count == MAX_PREPARED) _prepared.RemoveAt(0);
        _prepared.Add(GameObject.PrepareInstance(template));
    }

    /// <summary>Switches the live instance off at once and destroys it over the following frames.</summary>
    public void ClearLevel()
    {
        _waking = null;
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
        if (_waking != null)
        {
            if (_waking.AdvanceWake(WAKE_PARTS)) _waking = null;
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
