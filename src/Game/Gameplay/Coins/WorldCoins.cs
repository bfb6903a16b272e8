using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;

/// <summary>
/// Pays what a landed cash register holds: the coins burst out of it in the world and are credited to the progress
/// record's coin balance at once (saved with it).
/// </summary>
public sealed class WorldCoins : Component
{
    public ParticleSystem burst = null!;

    [Inject] private PlayerProgressContainer progress = null!;

    /// <summary>Coins credited from registers since the scene started.</summary>
    public int Collected { get; private set; }

    protected override void Awake() => CashRegister.OnCoinsCollected += CashRegister_OnCoinsCollected;

    protected override void OnDestroy() => CashRegister.OnCoinsCollected -= CashRegister_OnCoinsCollected;

    private void CashRegister_OnCoinsCollected(Vector3 position, int coins)
    {
        if (coins <= 0) return;
        burst.Transform.Position = position + new Vector3(0f, 0.3f, 0f);
        burst.Emit(Math.Min(coins, burst.MaxParticles));
        Collected += coins;
        var record = progress.Progress;
        record.SetCoins(MathUtil.SaturatingAdd(record.Coins, coins));
    }
}
