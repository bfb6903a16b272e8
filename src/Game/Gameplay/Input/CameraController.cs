using System.Numerics;
using Gobble.Engine;
using Gobble.Engine.DI;
using Gobble.Engine.Rendering;
using Gobble.Gameplay;
using Gobble.Levels;

/// <summary>
/// Keeps the camera rig over its target on the ground plane, smoothed, and frames the live level round it. The camera
/// draws into the playfield below the HUD's band and looks down from a height at which the floor fills the view's width
/// (in a tall window) or at least <see cref="minLength"/> metres of it show (in a wide one). The rig follows the
/// character but keeps the view within <see cref="endMargin"/> of the floor's ends and, narrower than the floor, of its
/// sides; whatever the clamps and the smoothing say, the character stays inside the central safe frame. A new level
/// opens with a look over its whole floor that settles on the character; while a window shows how a level ended, the
/// camera closes in so that the character (or its collapsed body) stands in that window's stage.
/// </summary>
public sealed class CameraController : Component
{
    public Transform? followTransform;

    /// <summary>Smoothing time of the follow, seconds.</summary>
    public float moveDuration = 0.3f;

    /// <summary>The camera; it draws below the HUD's band.</summary>
    public Camera? view;

    /// <summary>The camera's holder inside the rig: set to the framing's height, distance and pitch.</summary>
    public Transform? boom;

    /// <summary>The live level (its floor) and the character (its body, for a lost level's moment).</summary>
    public LevelController? levelController;

    /// <summary>Degrees below the horizon and the vertical field of view.</summary>
    public float pitch = PlayFraming.Default.Pitch;
    public float fieldOfView = PlayFraming.Default.FieldOfView;

    /// <summary>The view row (−1 bottom, 1 top) where the character is kept in play, and where the floor's width is fitted.</summary>
    public float characterRow = PlayFraming.Default.CharacterRow;

    /// <summary>Ground beside the border the width fit takes in, metres.</summary>
    public float sideMargin = PlayFraming.Default.SideMargin;

    /// <summary>Ground beyond the border at the floor's ends the view may show, metres.</summary>
    public float endMargin = PlayFraming.Default.EndMargin;

    /// <summary>The least length of ground the view shows, metres (what sets the height in a wide window).</summary>
    public float minLength = PlayFraming.Default.MinLength;

    /// <summary>Half the safe frame as shares of the view (x across, y up and down): the character never leaves it in play.</summary>
    public Vector2 safeFrame = new(0.86f, 0.62f);

    /// <summary>The opening look: seconds over the whole floor, then seconds to settle on the character.</summary>
    public float lookHold = 0.5f;
    public float lookTime = 1.3f;

    /// <summary>A level end's moment: the share of the play height the camera comes down to, and its smoothing time.</summary>
    public float momentZoom = 0.5f;
    public float momentDuration = 0.6f;

    [Inject] private Playfield playfield = null!;

    private Vector3 velocity;
    private float height;
    private float heightVelocity;
    private Level? framedLevel;
    private int framedAttempt;
    private bool looking;
    private float lookElapsed;
    private CameraPlacement overview;
    private bool placed;

    /// <summary>The framing rule as the fields set it now.</summary>
    public PlayFraming Rule => new(pitch, fieldOfView, characterRow, sideMargin, endMargin, minLength);

    /// <summary>The camera's geometry now.</summary>
    public LevelFraming Framing => Rule.Geometry;

    /// <summary>The camera's height above its rig now.</summary>
    public float Height => height;

    /// <summary>Whether the opening look over a new level's floor is still playing.</summary>
    public bool IsLooking => looking;

    /// <summary>Puts the rig over the target at once (a new level, say), with no smoothing left over.</summary>
    public void SnapToTarget()
    {
        if (followTransform == null) return;
        var target = followTransform.Position;
        var play = PlayPlacement(Floor, target);
        Place(play);
        velocity = Vector3.Zero;
        heightVelocity = 0f;
        looking = false;
    }

    protected override void LateUpdate()
    {
        if (followTransform == null) return;
        var dt = Time.DeltaTime;
        FitViewport();
        var target = VisibleCharacter(followTransform.Position);
        var floor = Floor;
        var level = levelController?.CurrentLevel;
        // A new level, or a new attempt at the same one, opens with its overview.
        if (level != framedLevel || (level != null && level.Attempt != framedAttempt) || !placed)
        {
            framedLevel = level;
            framedAttempt = level?.Attempt ?? 0;
            StartLook(floor, target);
        }

        var play = PlayPlacement(floor, target);
        if (playfield.Stage is { } stage && view != null)
        {
            looking = false;
            Follow(MomentPlacement(stage, target, play.Height), momentDuration, dt);
        }
        else if (looking)
        {
            // A drag during the look: the player wants to go, so the look hurries to its end.
            var hurry = levelController is { IsLevelStarted: true } ? 3f : 1f;
            lookElapsed += dt * hurry;
            var t = MathUtil.Clamp01((lookElapsed - lookHold) / MathF.Max(lookTime, 1e-3f));
            t = t * t * (3f - 2f * t);
            Place(CameraPlacement.Lerp(overview, play, t));
            if (t >= 1f) looking = false;
        }
        else
        {
            Follow(play, moveDuration, dt);
            KeepInSafeFrame(target);
        }
        KeepFogBehind(level);
    }

    /// <summary>The distance from the camera to the rig at which the level themes' fog distances were set.</summary>
    public const float FOG_REFERENCE_DISTANCE = 14.5f;

    // The themes' fog starts where the far floor lies for a camera at the reference distance; a camera further away
    // (a wide floor in a narrow window) pushes it back by as much, so the floor never sits in the haze.
    private void KeepFogBehind(Level? level)
    {
        if (level == null || level.IsDestroyed || level.GetComponent<LightSettings>() is not { } look) return;
        var distance = height / MathF.Sin(Framing.Pitch * MathUtil.DEG_TO_RAD);
        Runtime.Graphics.Globals.SetFloat(ShaderNames.FOG_START, look.fogStart + MathF.Max(0f, distance - FOG_REFERENCE_DISTANCE));
    }

    /// <summary>Rig and height for play: the fitted height, the character at its row, the view held to the floor.</summary>
    public CameraPlacement PlayPlacement(LevelFloor? floor, Vector3 character) => Rule.Place(floor, character, FieldAspect);

    /// <summary>The placement that shows the whole floor, centred: where a new level's look starts.</summary>
    public CameraPlacement OverviewPlacement(LevelFloor floor, Vector3 character)
    {
        var f = Framing;
        var length = floor.size.Y + 2f * (floor.border + endMargin);
        var width = floor.size.X + 2f * (floor.border + sideMargin);
        var h = MathF.Max(PlayPlacement(floor, character).Height, MathF.Max(f.HeightForLength(length), f.HeightForWidth(width, -1f, FieldAspect)));
        var c = floor.Center;
        var z = c.Z - h * 0.5f * (f.Ahead(-1f) + f.Ahead(1f));
        return new CameraPlacement(c.X, z, h);
    }

    private LevelFloor? Floor => levelController?.CurrentLevel?.Floor;

    /// <summary>Width over height of the playfield the camera draws into.</summary>
    private float FieldAspect
    {
        get
        {
            var screen = Runtime.Screen;
            var inset = Math.Clamp(playfield.TopInset, 0f, screen.Height * 0.5f);
            return screen.Width / MathF.Max(1f, screen.Height - inset);
        }
    }

    private void FitViewport()
    {
        if (view == null) return;
        var screen = Runtime.Screen;
        var top = Math.Clamp(playfield.TopInset, 0f, screen.Height * 0.5f) / MathF.Max(1f, screen.Height);
        view.Rect = new RectangleF(0f, top, 1f, 1f - top);
        view.FieldOfView = fieldOfView;
    }

    private void StartLook(LevelFloor? floor, Vector3 character)
    {
        velocity = Vector3.Zero;
        heightVelocity = 0f;
        lookElapsed = 0f;
        if (floor == null)
        {
            looking = false;
            Place(PlayPlacement(null, character));
            return;
        }
        overview = OverviewPlacement(floor, character);
        Place(overview);
        looking = true;
    }

    /// <summary>
    /// Where the character is seen: its body, while that lies or stumbles away from where the character stood (a
    /// stumble, a collapse), so the camera follows what the player sees and does not jump when the character gets up.
    /// </summary>
    private Vector3 VisibleCharacter(Vector3 root)
    {
        if (levelController?.player is not { } player) return root;
        var torso = player.Puppet.GetMuscle(Gobble.Engine.Physics.PuppetPart.Torso);
        if (torso == null) return root;
        var down = player.Puppet.State == Gobble.Engine.Physics.PuppetState.Dead
                   || player.BehaviourPuppet.State != Gobble.Engine.Physics.BalanceState.Balanced;
        return down ? torso.Transform.Position with { Y = root.Y } : root;
    }

    /// <summary>Closer in, the character at the middle of the stage (given in window pixels).</summary>
    private CameraPlacement MomentPlacement(RectangleF stage, Vector3 character, float playHeight)
    {
        var f = Framing;
        var r = view!.PixelRect;
        var nx = ((stage.X + stage.Width * 0.5f - r.X) / MathF.Max(1f, r.Width)) * 2f - 1f;
        var ny = 1f - ((stage.Y + stage.Height * 0.5f - r.Y) / MathF.Max(1f, r.Height)) * 2f;
        nx = Math.Clamp(nx, -0.9f, 0.9f);
        ny = Math.Clamp(ny, -0.9f, 0.9f);
        var h = playHeight * momentZoom;
        var z = character.Z - h * f.Ahead(ny);
        var x = character.X - nx * h * f.HalfWidth(ny, FieldAspect);
        return new CameraPlacement(x, z, h);
    }

    private void Follow(CameraPlacement placement, float smoothTime, float dt)
    {
        var position = Transform.Position;
        var next = MathUtil.SmoothDamp(position, new Vector3(placement.X, 0f, placement.Z), ref velocity, smoothTime, float.PositiveInfinity, dt);
        height = MathUtil.SmoothDamp(height, placement.Height, ref heightVelocity, smoothTime, dt);
        Transform.Position = next;
        ApplyBoom();
    }

    /// <summary>Whatever the smoothing says, the character stays inside the safe frame (at top speed too).</summary>
    private void KeepInSafeFrame(Vector3 character)
    {
        var f = Framing;
        var rig = Transform.Position;
        var row = f.RowOf(character.Z - rig.Z, height);
        var clampedRow = Math.Clamp(row, -safeFrame.Y, safeFrame.Y);
        if (clampedRow != row) rig.Z = character.Z - height * f.Ahead(clampedRow);
        var across = height * f.HalfWidth(clampedRow, FieldAspect);
        var column = (character.X - rig.X) / MathF.Max(across, 1e-4f);
        var clampedColumn = Math.Clamp(column, -safeFrame.X, safeFrame.X);
        if (clampedColumn != column) rig.X = character.X - clampedColumn * across;
        if (rig != Transform.Position) Transform.Position = rig;
    }

    private void Place(CameraPlacement placement)
    {
        Transform.Position = new Vector3(placement.X, 0f, placement.Z);
        height = placement.Height;
        placed = true;
        ApplyBoom();
    }

    private void ApplyBoom()
    {
        if (boom == null) return;
        (boom.LocalPosition, boom.LocalRotation) = Rule.Boom(height);
    }
}

/// <summary>Where the camera rig stands on the ground (x, z) and how high the camera is above it.</summary>
public readonly record struct CameraPlacement(float X, float Z, float Height)
{
    public static CameraPlacement Lerp(CameraPlacement a, CameraPlacement b, float t) =>
        new(MathUtil.Lerp(a.X, b.X, t), MathUtil.Lerp(a.Z, b.Z, t), MathUtil.Lerp(a.Height, b.Height, t));
}
