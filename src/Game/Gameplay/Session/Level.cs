using System.Numerics;
using Gobble.Engine;
using Gobble.Levels;

/// <summary>
/// The root of a level instance: where the player starts and the food to eat. It counts the food eaten while it is
/// the live level and announces progress and completion to whoever listens, whichever instance is alive. A restart
/// puts the instance back as it was made (see <see cref="BeginAttempt"/>) rather than making a new one.
/// </summary>
public sealed class Level : Component
{
    /// <summary>Where the player is placed.</summary>
    public Transform startPoint = null!;

    /// <summary>What play moves or changes besides the food (props, registers, other characters): made anew on a restart.</summary>
    public Transform? props;

    private FoodItem[] allItems = [];
    private LevelFloor? floor;
    private int currentEatenItems;
    private int attempt;
    private int nextToPutBack;

    /// <summary>Every food item of this instance has been eaten.</summary>
    public static event Action OnLevelCompleted = delegate { };

    /// <summary>The eaten share of the live level, 0 to 1, after every eaten item.</summary>
    public static event Action<float> OnProgressUpdated = delegate { };

    public Vector3 StartPoint => startPoint != null ? startPoint.Position : Transform.Position;

    public IReadOnlyList<FoodItem> AllItems => allItems;

    /// <summary>The floor inside the border (none for a level made without one).</summary>
    public LevelFloor? Floor => floor;

    public int CurrentEatenItems => currentEatenItems;

    public int ItemsCount => allItems.Length;

    /// <summary>How many times this instance was put back for a new attempt: with the instance, what names an attempt.</summary>
    public int Attempt => attempt;

    /// <summary>Eaten items over all items, 0 to 1 (0 for a level without food).</summary>
    public float Progress => allItems.Length == 0 ? 0f : currentEatenItems / (float)allItems.Length;

    /// <summary>Whether every item is eaten; a level without food never is.</summary>
    public bool CheckCompletedLevel() => allItems.Length > 0 && currentEatenItems >= allItems.Length;

    protected override void Awake()
    {
        allItems = GetComponentsInChildren<FoodItem>();
        floor = GetComponentInChildren<LevelFloor>();
    }

    /// <summary>
    /// Starts a new attempt on this instance: nothing counted and <paramref name="freshProps"/> (a new copy of the
    /// template's) in place of the props played with. The eaten food comes back through <see cref="PutBackFood"/>, in
    /// shares; until then it stays eaten, out of sight and out of reach, its flights and pops ended at once.
    /// </summary>
    public void BeginAttempt(Transform? freshProps)
    {
        foreach (var item in allItems)
        {
            if (item.IsEaten) item.Silence();
        }
        currentEatenItems = 0;
        props = freshProps;
        attempt++;
        nextToPutBack = 0;
    }

    /// <summary>Puts up to <paramref name="items"/> more eaten items back (see <see cref="FoodItem.PutBack"/>); returns whether all are back.</summary>
    public bool PutBackFood(int items)
    {
        for (var put = 0; put < items && nextToPutBack < allItems.Length; nextToPutBack++)
        {
            var item = allItems[nextToPutBack];
            if (!item.IsEaten) continue;
            item.PutBack();
            put++;
        }
        return nextToPutBack == allItems.Length;
    }

    // Counting only while enabled: a replaced instance is switched off at once (it goes at the end of the frame), so
    // food eaten in that frame is counted by the new instance alone.
    protected override void OnEnable() => FoodItem.OnEaten += FoodItem_OnEaten;

    protected override void OnDisable() => FoodItem.OnEaten -= FoodItem_OnEaten;

    private void FoodItem_OnEaten()
    {
        currentEatenItems++;
        OnProgressUpdated(currentEatenItems / (float)Math.Max(1, allItems.Length));
        if (currentEatenItems == allItems.Length) OnLevelCompleted();
    }
}
