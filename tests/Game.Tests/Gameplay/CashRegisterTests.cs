/*
 * Plays one small level in which the character walks into a table and knocks a register off it. A
 * static event records the payments, which are then compared with the balance, the coins in the
 * world, the sound and the saved progress. A second register stands on the floor from the start
 * and serves as the counterexample. The pointer stays down through both phases, so the character
 * keeps pushing after the first payment.
 */
using System.Numerics;
using Gobble.Art.Sounds;
using Gobble.Tests.Audio;

namespace Gobble.Tests.Gameplay;

/// <summary>Cash registers pay their coins once, when they land on the ground after starting off it.</summary>
public sealed class CashRegisterTests
{
    /// <summary>
    /// The table stands 4 m straight ahead of the start with the 12-coin register on top at 0.85 m;
    /// the 40-coin one stands at height 0, off to the side. The different amounts tell the two
    /// apart.
    /// </summary>
    private const string Level = """
        { "floor": [10, 20], "start": [0, -8], "food": [ { "kind": "apple", "at": [4, 8] } ],
          "props": [ { "kind": "table", "at": [0, -4] } ],
          "registers": [ { "at": [0, 0.85, -4.3], "coins": 12 }, { "at": [3, 0, -6], "coins": 40 } ] }
        """;

    [Fact]
    public void A_register_knocked_off_a_table_pays_once_as_coins_in_the_world_and_on_the_balance_and_one_on_the_floor_never_pays()
    {
        using var game = TestGame.Start(app: TestLevels.Use(TestLevels.Settings(30f, Level))).StepUntilPlaying();
        var registers = game.Scene("Game")!.FindObjectsOfType<CashRegister>();
        var onTable = registers.Single(r => r.coins == 12);
        var onFloor = registers.Single(r => r.coins == 40);
        var coins = game.Scene("Game")!.FindObjectOfType<WorldCoins>()!;
        var paid = new List<(Vector3 Position, int Coins, int Flying)>();
        // The event is static and outlives this game, so the handler has to come off again in the
        // finally block, even when an assertion fails.
        CashRegister.OnCoinsCollected += Record;
        try
        {
            game.StepSeconds(1f);
            Assert.False(onTable.IsGrounded);
            Assert.True(onTable.CanCheckCollision);
            Assert.True(onFloor.IsGrounded);
            Assert.False(onFloor.CanCheckCollision);
            var progress = game.Resolve<PlayerProgressContainer>().Progress;
            var before = progress.Coins;

            // An upward drag steers away from the start towards the table, and without a release
            // the character goes on walking for the whole 4 s.
            game.Host.Input.Drag(new Vector2(270f, 600f), new Vector2(270f, 450f), 6, release: false);
            game.StepSeconds(4f);

            Assert.True(paid.Count == 1, $"register at {onTable.Transform.Position}, knocked {!onTable.GetComponent<Obstacle>()!.rigidbody.IsKinematic}, player at {game.ResolveIn<LevelController>("Game").player.Transform.Position}");
            var payment = paid[0];
            Assert.Equal(12, payment.Coins);
            Assert.True(payment.Position.Y < 0.6f, $"paid at {payment.Position}");
            Assert.True(onTable.IsGrounded);
            Assert.Equal(before + 12, progress.Coins);
            Assert.Equal(12, coins.Collected);
            Assert.Equal(12, payment.Flying);
            Assert.Equal(1, game.Played(GameSound.Cash));
            // Looks into the stored text, since a balance changed only in memory would pass the
            // checks above.
            Assert.Contains("\"_coinsCount\":" + (before + 12), game.Runtime.Prefs.GetString(PlayerProgressContainer.PROGRESS_KEY, ""),
                StringComparison.Ordinal);

            // Knocked about on the ground again, it pays nothing more.
            game.Host.Input.MoveTo(270f, 300f);
            game.StepSeconds(3f);
            Assert.Single(paid);
            Assert.Equal(1, game.Played(GameSound.Cash));
        }
        finally
        {
            CashRegister.OnCoinsCollected -= Record;
        }

        // The world's coins answered first (they listen from the scene's start): the burst is in the air.
        void Record(Vector3 position, int count) => paid.Add((position, count, coins.burst.ParticleCount));
    }
}
