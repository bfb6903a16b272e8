/*
 * Checks how WindowsController stacks windows: which views stay active, what a hide brings back
 * and which registrations or shows are refused. The constructor registers three windows that share
 * one log and one canvas, and xUnit builds a new instance of the class for each test, so no stack
 * or log carries over. A test shows and hides windows by type, then compares the types in the
 * stack, the active flags of the views and the ordered log. Registration has to come before a
 * show, so the tests about missing or differently typed registrations build a second controller of
 * their own.
 */
using Gobble.Engine;
using UI.Screens.Base;
using UI.Windows.WindowsController;
using UI.Windows.WindowsController.Commands;

namespace Gobble.Tests.Ui;

public sealed class WindowsControllerTests
{
    private sealed class PlainView : BaseWindowView;

    // Records every show and hide, in order, into the log shared by the windows of one test.
    private class Window(string name, List<string> log, Transform canvas) : BaseWindowController(NewView(name, canvas))
    {
        /// <summary>
        /// Opens the inherited baseWindowView to the tests, which read its active flag and sibling
        /// index.
        /// </summary>
        public BaseWindowView View => baseWindowView;

        public override void ShowWindow()
        {
            // The entry is added once the base call has returned, so a show that throws leaves no
            // trace in the log.
            base.ShowWindow();
            log.Add("show " + name);
        }

        public override void HideWindow()
        {
            base.HideWindow();
            log.Add("hide " + name);
        }

        /// <summary>
        /// Static because it runs as an argument to the base constructor, before the instance
        /// exists. Parenting to the shared canvas makes the views siblings, so their order can be
        /// compared.
        /// </summary>
        private static BaseWindowView NewView(string name, Transform canvas) => new GameObject(name, canvas).AddComponent<PlainView>();
    }

    /// <summary>
    /// The controller finds windows by type, so each window needs a class of its own; one class
    /// under three names would be refused at the second registration.
    /// </summary>
    private sealed class MainWindow(List<string> log, Transform canvas) : Window("main", log, canvas);

    private sealed class GameWindow(List<string> log, Transform canvas) : Window("game", log, canvas);

    private sealed class PromptWindow(List<string> log, Transform canvas) : Window("prompt", log, canvas);

    private readonly List<string> _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so the log, canvas and controller exist
    /// when the windows are built.
    /// </summary>
    private readonly Transform _canvas = new GameObject("Canvas").Transform;
    private readonly WindowsController _windows = new();
    private readonly MainWindow _main;
    private readonly GameWindow _game;
    private readonly PromptWindow _prompt;

    public WindowsControllerTests()
    {
        _main = new MainWindow(_log, _canvas);
        _game = new GameWindow(_log, _canvas);
        _prompt = new PromptWindow(_log, _canvas);
        _windows.RegistrationWindow(_main);
        _windows.RegistrationWindow(_game);
        _windows.RegistrationWindow(_prompt);
    }

    /// <summary>
    /// Index 0 is the top of the stack. A window pushed twice appears twice.
    /// </summary>
    private Type[] Stack => _windows.OpenedWindows.Select(w => w!.GetType()).ToArray();

    [Fact]
    public void A_modal_show_keeps_the_window_below_visible_and_hiding_it_shows_the_one_below_again()
    {
        _windows.ShowWindow<MainWindow>();
        _windows.ShowModalWindow<PromptWindow>();

        Assert.Equal([typeof(PromptWindow), typeof(MainWindow)], Stack);
        Assert.True(_main.View.GameObject.ActiveSelf);
        Assert.True(_prompt.View.GameObject.ActiveSelf);
        // The canvas holds three views, so the prompt has to sit at index 2, the last sibling.
        Assert.Equal(_canvas.ChildCount - 1, _prompt.View.Transform.GetSiblingIndex());

        _windows.HideWindow();

        Assert.Equal([typeof(MainWindow)], Stack);
        Assert.False(_prompt.View.GameObject.ActiveSelf);
        // Main is logged as shown twice with no hide between: hiding the modal window calls
        // ShowWindow on the one below even though it was still visible.
        Assert.Equal(["show main", "show prompt", "hide prompt", "show main"], _log);
    }

    [Fact]
    public void A_show_hides_the_top_window_which_stays_in_the_stack_and_returns_when_the_new_one_is_hidden()
    {
        _windows.ShowWindow<MainWindow>();
        _windows.ShowWindow<GameWindow>();

        Assert.Equal([typeof(GameWindow), typeof(MainWindow)], Stack);
        Assert.False(_main.View.GameObject.ActiveSelf);

        _windows.HideWindow();

        Assert.True(_main.View.GameObject.ActiveSelf);
        Assert.False(_game.View.GameObject.ActiveSelf);
        // The old top is hidden before the new window is shown, and on the way back the new one is
        // hidden before the old returns.
        Assert.Equal(["show main", "hide main", "show game", "hide game", "show main"], _log);
    }

    [Fact]
    public void Showing_the_window_on_top_hides_it_shows_it_again_and_pushes_it_a_second_time()
    {
        _windows.ShowWindow<MainWindow>();
        _windows.ShowWindow<MainWindow>();

        Assert.Equal([typeof(MainWindow), typeof(MainWindow)], Stack);
        Assert.True(_main.View.GameObject.ActiveSelf);
        // Both stack entries are the same instance with a single view, which ends active only
        // because its hide comes before its second show.
        Assert.Equal(["show main", "hide main", "show main"], _log);
    }

    [Fact]
    public void Hiding_the_last_window_empties_the_stack_and_hiding_an_empty_stack_does_nothing()
    {
        _windows.ShowWindow<MainWindow>();
        _windows.HideWindow();
        // This call meets an empty stack; the log below still has two entries, which proves that
        // no window was touched.
        _windows.HideWindow();

        Assert.Empty(Stack);
        Assert.False(_main.View.GameObject.ActiveSelf);
        Assert.Equal(["show main", "hide main"], _log);
    }

    [Fact]
    public void An_unregistered_window_is_refused_by_its_short_name_after_the_top_window_was_hidden()
    {
        var windows = new WindowsController();
        windows.RegistrationWindow(_main);
        windows.ShowWindow<MainWindow>();

        var error = Assert.Throws<InvalidOperationException>(windows.ShowWindow<GameWindow>);

        Assert.Equal("GameWindow not registered in container", error.Message);
        Assert.Equal([typeof(MainWindow)], windows.OpenedWindows.Select(w => w!.GetType()));
        // The top window is hidden before the lookup fails and the hide is not undone, so main is
        // still in the stack but inactive.
        Assert.False(_main.View.GameObject.ActiveSelf);
        Assert.Equal("PromptWindow not registered in container", Assert.Throws<InvalidOperationException>(windows.ShowModalWindow<PromptWindow>).Message);
    }

    [Fact]
    public void A_second_registration_of_a_type_is_refused_and_the_first_one_stays()
    {
        // Same type as the registered window but another instance with its own log, so only a
        // reference comparison can tell which of the two was kept.
        var other = new MainWindow(new List<string>(), _canvas);

        var error = Assert.Throws<InvalidOperationException>(() => _windows.RegistrationWindow(other));

        Assert.Equal("MainWindow already registered in container", error.Message);
        _windows.ShowWindow<MainWindow>();
        Assert.Same(_main, _windows.OpenedWindows[0]);
    }

    [Fact]
    public void A_controller_is_found_only_under_the_type_it_was_registered_with()
    {
        var windows = new WindowsController();
        // The explicit type argument is the key. Without it the compiler would infer GameWindow,
        // and the lookup below would succeed.
        windows.RegistrationWindow<BaseWindowController>(_game);

        Assert.Throws<InvalidOperationException>(windows.ShowWindow<GameWindow>);
        windows.ShowWindow<BaseWindowController>();
        Assert.Same(_game, windows.OpenedWindows[0]);
    }

    [Fact]
    public void Commands_switch_through_the_manager_they_were_made_with()
    {
        new ShowWindowCommand(_windows).Execute<MainWindow>();
        new ShowModalWindowCommand(_windows).Execute<PromptWindow>();
        new HideWindowCommand(_windows).Execute();

        Assert.Equal([typeof(MainWindow)], Stack);
        // The same sequence as the direct modal calls give, so the commands add no show or hide of
        // their own.
        Assert.Equal(["show main", "show prompt", "hide prompt", "show main"], _log);
    }
}
