/*
 * Turns a particle system into a spray of spinning gold coins by overwriting its emission, motion
 * and look settings in one call.
 */
using Gobble.Engine;
using Gobble.Engine.Rendering;

/// <summary>The gold coins that burst out of a landed register.</summary>
public static class CoinLook
{
    /// <summary>
    /// Built on the first Apply and shared from then on, as is the gold material, so changing
    /// either at run time changes every burst dressed here.
    /// </summary>
    private static readonly Lazy<Mesh> Coin = new(() => Mesh.Cylinder(0.5f, 0.12f, 18, "Coin"));
    private static readonly Lazy<Material> Gold = new(() => new Material(Color.FromHex("#FFC53D"), "Coin")
    {
        Specular = 0.9f,
        Shininess = 60f,
        Emission = Color.FromHex("#3A2A00"),
    });

    public static void Apply(ParticleSystem burst)
    {
        burst.BurstCount = 0;
        burst.MaxParticles = 60;
        burst.LifetimeMin = 0.9f;
        burst.LifetimeMax = 1.4f;
        burst.SpeedMin = 3f;
        burst.SpeedMax = 5.5f;
        burst.SizeMin = 0.28f;
        burst.SizeMax = 0.36f;
        burst.EndSizeFactor = 0.7f;
        burst.ConeAngle = 35f;
        burst.GravityModifier = 1.2f;
        burst.SpinSpeed = 540f;
        burst.ParticleMesh = Coin.Value;
        burst.Material = Gold.Value;
        burst.FadeOut = true;
    }
}
