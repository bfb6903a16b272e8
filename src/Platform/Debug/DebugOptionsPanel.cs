using System.Numerics;
using System.Reflection;
using System.Text;
using Gobble.Engine;
using Gobble.Engine.Input;
using Gobble.Engine.Ui;

namespace Gobble.Platform.Debug;

/// <summary>
/// The in-game debug options panel: an overlay that lists the public actions of <see cref="options"/> as buttons.
/// </summary>
/// <remarks>
/// The actions are the parameterless methods returning nothing declared on the options object's own class. F1 opens and
/// closes it only where <see cref="opensWithF1"/> is set: its actions can wipe a player's progress. Under its title it
/// reads out the frame rate and the frame time, averaged over each half second of real time.
/// </remarks>
public sealed class DebugOptionsPanel : Component
{
    /// <summary>Above the game's canvases, under the ad network's overlay.</summary>
    public const int SORTING_ORDER = 20000;

    public const float ROW_HEIGHT = 130f;

    private static readonly Color Back = Color.FromHex("#1E1A2E").WithAlpha(0.92f);
    private static readonly Color Row = Color.FromHex("#3C3658");

    public object? options;

    public bool opensWithF1;

    /// <summary>Seconds of real time each frame-rate reading averages over.</summary>
    public const float READING_SECONDS = 0.5f;

    private Canvas? _canvas;
    private Text? _frameRate;
    private readonly List<(string Label, Button Button)> _buttons = new();
    private float _measured;
    private int _frames;
    private string _reading = "";

    /// <summary>The last frame-rate reading, "60 fps · 16.7 ms" (empty until the first is taken).</summary>
    public string FrameRate => _reading;

    public bool IsOpen => _canvas != null && _canvas.GameObject.ActiveSelf;

    /// <summary>The labels of the action buttons, in declaration order.</summary>
    public IReadOnlyList<string> Labels => _buttons.Select(b => b.Label).ToArray();

    /// <summary>The actions an options object offers, in declaration order.</summary>
    public static IReadOnlyList<MethodInfo> ActionsOf(object options) =>
        options.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.ReturnType == typeof(void) && m.GetParameters().Length == 0 && !m.IsSpecialName)
            .OrderBy(m => m.MetadataToken)
            .ToArray();

    /// <summary>"ResetToStart" → "Reset To Start"; a run of capitals stays one word ("ShowUI" → "Show UI").</summary>
    public static string LabelOf(string name)
    {
        var label = new StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            var startsWord = i > 0 && char.IsUpper(c) && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1])));
            if (startsWord) label.Append(' ');
            label.Append(c);
        }
        return label.ToString();
    }

    public void Toggle()
    {
        _canvas ??= Build();
        _canvas.GameObject.SetActive(!_canvas.GameObject.ActiveSelf);
    }

    /// <summary>Presses the button of the action labelled <paramref name="label"/>, as a click would.</summary>
    public void Press(string label)
    {
        _canvas ??= Build();
        var button = _buttons.First(b => b.Label == label).Button;
        button.OnClick.Invoke();
    }

    protected override void Update()
    {
        if (opensWithF1 && Runtime.Input.WasKeyPressed(Key.F1)) Toggle();
        if (!IsOpen) return;
        _measured += Time.UnscaledDeltaTime;
        _frames++;
        if (_measured < READING_SECONDS) return;
        var milliseconds = _measured * 1000f / _frames;
        _reading = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_frames / _measured:0} fps · {milliseconds:0.0} ms");
        if (_frameRate != null) _frameRate.Value = _reading;
        _measured = 0f;
        _frames = 0;
    }

    private Canvas Build()
    {
        var canvas = UiBuilder.CreateCanvas(GameObject.Scene, "DebugOptionsPanel", SORTING_ORDER);
        canvas.GetComponent<CanvasScaler>()!.MatchOrientation = true;
        canvas.Transform.SetParent(Transform, worldPositionStays: false);
        var rounded = UiSprites.RoundedRect(24f, Color.White, name: "debug_rounded");
        var actions = options == null ? [] : ActionsOf(options);
        var height = 210f + actions.Count * (ROW_HEIGHT + 20f) + 40f;
        var panel = UiBuilder.CreateImage(canvas.Transform, "Panel", rounded, Back, raycastTarget: true);
        panel.RectTransform.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(760f, height));
        var title = UiBuilder.CreateText(panel.Transform, "Title", "DEBUG  (F1)", 56f, TextAnchor.MiddleCenter, Color.White, FontStyle.Bold);
        title.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(0f, 90f));
        _frameRate = UiBuilder.CreateText(panel.Transform, "FrameRate", "… fps", 42f, TextAnchor.MiddleCenter, Color.FromHex("#9FE6A0"));
        _frameRate.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(0f, 60f));
        for (var i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            var label = LabelOf(action.Name);
            var button = UiBuilder.CreateButton(panel.Transform, label, rounded, Row, label, 52f);
            ((RectTransform)button.Transform).Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f),
                new Vector2(0f, -210f - i * (ROW_HEIGHT + 20f)), new Vector2(-80f, ROW_HEIGHT));
            var target = options!;
            button.OnClick.AddListener(() =>
            {
                Log.Info($"Debug panel: {label}");
                action.Invoke(target, null);
            });
            _buttons.Add((label, button));
        }
        canvas.GameObject.SetActive(false);
        return canvas;
    }
}
