/*
 * Copies the component's fields into the graphics globals and render settings in one pass, run
 * from Awake and open to other callers through Apply. Nothing here watches the fields or the
 * object's rotation, so a change made after waking reaches the shaders only when Apply runs again.
 * Values are not put back when the component goes away; they stay until something overwrites them.
 */
using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.Rendering;

/// <summary>
/// Hands the scene's shading to every material as global shader values: shadow colours, a custom specular direction
/// (this object's backward axis), the screen-space fog and the colour-grading lookup table, and sets the sky. The last
/// one applied wins for every loaded scene.
/// </summary>
public sealed class LightSettings : Component
{
    private static readonly string ShadowColorId = ShaderNames.SHADOW_COLOR;
    private static readonly string SelfShadowColorId = ShaderNames.SELF_SHADOW_COLOR;
    private static readonly string UseCustomSpecDirId = ShaderNames.USE_CUSTOM_SPEC_DIR;
    private static readonly string SpecDirId = ShaderNames.SPEC_DIR;
    private static readonly string FogColorId = ShaderNames.FOG_COLOR;
    private static readonly string FogStartId = ShaderNames.FOG_START;
    private static readonly string FogLengthId = ShaderNames.FOG_LENGTH;
    private static readonly string ColorGradeLutId = ShaderNames.COLOR_GRADE_LUT;
    private static readonly string CustomLutId = ShaderNames.CUSTOM_LUT;
    private static readonly string LutColorsId = ShaderNames.LUT_COLORS;
    private static readonly string FogKeyword = ShaderNames.FOG_KEYWORD;

    public Color shadowColor = new(0.2f, 0.22f, 0.3f, 0.45f);
    public Color selfShadowColor = new(0.55f, 0.58f, 0.72f);
    public bool useCustomSpecDir;
    public bool screenSpaceFog;
    public Color fogColor = Color.White;
    public float fogStart = 10f;
    public float fogLength = 1f;
    public Material? skybox;
    public Texture? lut;
    public int lutColors = 32;

    protected override void Awake() => Apply();

    public void Apply()
    {
        var graphics = Runtime.Graphics;
        var globals = graphics.Globals;
        globals.SetColor(ShadowColorId, shadowColor);
        globals.SetColor(SelfShadowColorId, selfShadowColor);
        globals.SetInt(UseCustomSpecDirId, useCustomSpecDir ? 1 : 0);
        // Negated so the vector points against the object's forward: a forward of (0, -1, 0) is
        // sent as (0, 1, 0). The w of 0 marks a direction, not a position.
        var back = -Transform.Forward;
        globals.SetVector(SpecDirId, new Vector4(back, 0f));
        globals.SetColor(FogColorId, fogColor);
        // The flag follows the texture, so a null table sends 0 here and also replaces the table
        // an earlier scene set.
        globals.SetInt(CustomLutId, lut != null ? 1 : 0);
        globals.SetInt(LutColorsId, lutColors);
        globals.SetTexture(ColorGradeLutId, lut);
        // Assigned even when null, so an earlier scene's sky does not linger.
        graphics.RenderSettings.Skybox = skybox;
        globals.SetKeyword(FogKeyword, screenSpaceFog);
        globals.SetFloat(FogStartId, fogStart);
        globals.SetFloat(FogLengthId, fogLength);
    }
}
