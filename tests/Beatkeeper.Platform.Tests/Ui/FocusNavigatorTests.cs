/*
 * Drives a FocusNavigator with simulated keyboard, pad and mouse input and checks which control
 * holds the focus, which gets clicked and whether the highlight shows. The constructor puts the
 * navigator on a canvas of its own; a test then builds scopes with named buttons, makes one
 * active, feeds input, steps a frame and reads the result. Button positions are offsets from the
 * centre with y pointing up, while pointer positions and ScreenRect count down from the top of a
 * 1080 by 1920 screen.
 */
using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using K = Beatkeeper.Platform.Input.Key;

namespace Beatkeeper.Platform.Tests.Ui;

public class FocusNavigatorTests
{
    private readonly UiKit _kit = new();
    private readonly FocusNavigator _navigator;
    /// <summary>
    /// Keyed by button name alone, so two buttons of the same name in different scopes would share
    /// one count.
    /// </summary>
    private readonly Dictionary<string, int> _clicks = new();

    public FocusNavigatorTests()
    {
        var top = _kit.Canvas("Focus", 100);
        _navigator = top.GameObject.AddComponent<FocusNavigator>();
        var highlight = UiKit.Box("Highlight", top, Vector2.Zero, new Vector2(10f, 10f));
        UiKit.Add<Image>(highlight);
        // Starts inactive, leaving it to the navigator to show it once a control is to be marked.
        highlight.GameObject.SetActive(false);
        _navigator.Highlight = highlight;
    }

    private FocusNavigator Navigator => _navigator;

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_and_Tab_walks_the_reading_order_round()
    {
        // A grid: Left and Right on a row, Wide below them, Back at the bottom.
        var scope = Screen("Menu", 0, ("Left", new Vector2(-200f, 300f)), ("Right", new Vector2(200f, 300f)), ("Wide", new Vector2(0f, 0f)), ("Back", new Vector2(0f, -300f)));
        Open(scope);

        Assert.Equal(["Left", "Right", "Wide", "Back"], Navigator.Candidates.Select(b => b.GameObject.Name));
        Assert.Equal("Left", Focused());
        Key(K.Right);
        Assert.Equal("Right", Focused());
        // No control lies further right than x 200, so the focus stays where it is; arrows do not
        // wrap as Tab does.
        Key(K.Right);
        Assert.Equal("Right", Focused());
        // From y 300, Wide at y 0 is nearer than Back at y -300, though it is 200 to the left.
        Key(K.Down);
        Assert.Equal("Wide", Focused());
        Key(K.Down);
        Assert.Equal("Back", Focused());
        Key(K.Tab);
        Assert.Equal("Left", Focused());
        // Shift must stay down during the frame that sees Tab, so it is pressed and released
        // around the helper. Going backwards from the first control wraps to the last.
        _kit.Engine.InputFeed.KeyDown(K.LeftShift);
        Key(K.Tab);
        _kit.Engine.InputFeed.KeyUp(K.LeftShift);
        Assert.Equal("Back", Focused());
        Assert.True(Navigator.HighlightShown);
    }

    [Fact]
    public void Confirm_presses_the_focused_control_and_back_presses_the_back_control_once_it_is_shown()
    {
        var scope = Screen("Pause", 0, ("Resume", new Vector2(0f, 200f)), ("Close", new Vector2(0f, -200f)));
        var close = Find(scope, "Close");
        scope.BackButton = close;
        close.GameObject.SetActive(false);
        Open(scope);

        // Close is the back button but is inactive, so Escape has nothing to press.
        Key(K.Escape);
        Assert.Equal(0, Clicks("Close"));
        Key(K.Enter);
        Assert.Equal(1, Clicks("Resume"));

        close.GameObject.SetActive(true);
        Key(K.Escape);
        Assert.Equal(1, Clicks("Close"));
        // Escape pressed Close without taking the focus from Resume, so Space clicks Resume a
        // second time.
        Key(K.Space);
        Assert.Equal(2, Clicks("Resume"));
    }

    [Fact]
    public void A_pad_drives_the_focus_as_the_keys_do()
    {
        var scope = Screen("Menu", 0, ("First", new Vector2(0f, 200f)), ("Second", new Vector2(0f, -200f)));
        // First is both the back button and the control focused later, so its count goes to 1 by A
        // and to 2 by B.
        scope.BackButton = Find(scope, "First");
        _kit.Engine.InputFeed.GamepadsConnected(1);
        Open(scope);

        Pad(GamepadButton.DPadDown);
        Assert.Equal("Second", Focused());
        // A negative LeftY points up, from Second at y -200 to First at y 200.
        _kit.Engine.InputFeed.GamepadAxis(GamepadAxis.LeftY, -1f);
        _kit.Test.Step();
        Assert.Equal("First", Focused());
        // The stick is centred again before A is pressed, so that no further move mixes with the
        // press.
        _kit.Engine.InputFeed.GamepadAxis(GamepadAxis.LeftY, 0f);
        Pad(GamepadButton.A);
        Assert.Equal(1, Clicks("First"));
        Pad(GamepadButton.B);
        Assert.Equal(2, Clicks("First"));
    }

    [Fact]
    public void The_press_that_opens_a_screen_does_not_act_on_it_and_the_screen_drawn_on_top_takes_the_keys()
    {
        var below = Screen("Menu", 0, ("Play", Vector2.Zero));
        Open(below);
        var over = Screen("Shop", 5, ("Buy", new Vector2(0f, 200f)), ("Close", new Vector2(0f, -200f)));
        over.BackButton = Find(over, "Close");
        // Hidden before any frame is stepped, so Menu remains the active scope until Shop is shown
        // below.
        over.GameObject.SetActive(false);
        _kit.Test.Step();

        // Enter goes down in the same frame in which Shop appears, and is released only after that
        // frame. A navigator that acted on this press would click Buy or Play.
        _kit.Engine.InputFeed.KeyDown(K.Enter);
        over.GameObject.SetActive(true);
        _kit.Test.Step();
        _kit.Engine.InputFeed.KeyUp(K.Enter);
        Assert.Same(over, Navigator.ActiveScope);
        Assert.Equal(0, Clicks("Buy") + Clicks("Play"));

        Key(K.Enter);
        Assert.Equal(1, Clicks("Buy"));
        Assert.Equal(0, Clicks("Play"));
    }

    [Fact]
    public void Controls_not_shown_not_interactable_or_not_navigable_are_passed_by()
    {
        var scope = Screen("Menu", 0, ("A", new Vector2(0f, 300f)), ("Hidden", new Vector2(0f, 100f)), ("Off", new Vector2(0f, -100f)), ("Ad", new Vector2(0f, -200f)), ("B", new Vector2(0f, -300f)));
        // Three controls between A and B are each ruled out for a different reason: inactive, not
        // interactable, not navigable.
        Find(scope, "Hidden").GameObject.SetActive(false);
        Find(scope, "Off").Interactable = false;
        Find(scope, "Ad").Navigable = false;
        Open(scope);

        Assert.Equal(["A", "B"], Navigator.Candidates.Select(b => b.GameObject.Name));
        Key(K.Down);
        Assert.Equal("B", Focused());
    }

    [Fact]
    public void The_mouse_moves_the_same_focus_and_the_highlight_shows_on_the_hovered_control_only()
    {
        var scope = Screen("Menu", 0, ("Top", new Vector2(0f, 300f)), ("Bottom", new Vector2(0f, -300f)));
        // This is the centre of Bottom, 300 below the middle of the screen. Open is not used here
        // because its key press would make the keyboard the last device instead of the mouse.
        _kit.MoveTo(540f, 960f + 300f);
        _kit.Test.Step();
        _kit.Test.Step();
        Assert.Same(scope, Navigator.ActiveScope);
        Assert.Equal("Bottom", Focused());
        Assert.True(Navigator.HighlightShown);

        // The corner is clear of both buttons, which span x 390 to 690. The highlight goes, and
        // the next arrow key brings it back.
        _kit.MoveTo(10f, 10f);
        _kit.Test.Step();
        Assert.False(Navigator.HighlightShown);
        Key(K.Up);
        Assert.Equal("Top", Focused());
        Assert.True(Navigator.HighlightShown);
    }

    [Fact]
    public void A_focused_control_in_a_scroll_view_is_scrolled_into_view()
    {
        var canvas = _kit.Canvas("Screens");
        var screen = UiKit.Box("List", canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        var scope = UiKit.Add<FocusScope>(screen);
        var viewport = UiKit.Box("Viewport", screen, Vector2.Zero, new Vector2(600f, 800f));
        UiKit.Add<RectMask2D>(viewport);
        UiKit.Add<Image>(viewport);
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 2000f));
        var scroll = UiKit.Add<ScrollRect>(viewport);
        scroll.Content = content;
        scroll.Horizontal = false;
        // Row centres run from 900 down to -900 in a content 2000 high, so Row0 is centred 100
        // below its top and Row9 1900 below. The viewport shows 800, so Row9 is out of view until
        // the content scrolls.
        for (int i = 0; i < 10; i++) AddButton(content, "Row" + i, new Vector2(0f, 900f - (i * 200f)));
        Open(scope);

        // Nine moves from Row0 end on Row9.
        for (int i = 0; i < 9; i++) Key(K.Down);

        Assert.Equal("Row9", Focused());
        var shown = Find(scope, "Row9").GetComponent<RectTransform>()!.ScreenRect;
        var view = viewport.ScreenRect;
        Assert.InRange(shown.YMin, view.YMin, view.YMax);
        Assert.InRange(shown.YMax, view.YMin, view.YMax);
        // Home leaves the focus on Row9: had it jumped to Row0, Up could not have reached Row8.
        Key(K.Home);
        Key(K.Up);
        Assert.Equal("Row8", Focused());
    }

    /// <summary>
    /// Each screen gets a canvas of its own, so the sort order decides which scope is on top.
    /// Buttons become children in the order given.
    /// </summary>
    private FocusScope Screen(string name, int sortOrder, params (string Name, Vector2 Position)[] buttons)
    {
        var canvas = _kit.Canvas(name + "Canvas", sortOrder);
        var screen = UiKit.Box(name, canvas, Vector2.Zero, new Vector2(1080f, 1920f));
        var scope = UiKit.Add<FocusScope>(screen);
        foreach (var (button, position) in buttons) AddButton(screen, button, position);
        return scope;
    }

    private void AddButton(Component parent, string name, Vector2 position)
    {
        var rect = UiKit.Box(name, parent, position, new Vector2(300f, 120f));
        // The image gives the button an area the pointer can hit.
        UiKit.Add<Image>(rect);
        var button = UiKit.Add<Button>(rect);
        button.OnClick.AddListener(() => _clicks[name] = Clicks(name) + 1);
    }

    /// <summary>
    /// Inactive buttons are included so that tests can fetch hidden ones; Single throws if a name
    /// is missing or occurs twice in the scope.
    /// </summary>
    private static Button Find(FocusScope scope, string name) =>
        scope.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.GameObject.Name == name);

    /// <summary>Shows the scope with the keyboard as the last device: the first control takes the focus.</summary>
    private void Open(FocusScope scope)
    {
        // Left Control counts as keyboard use but neither moves the focus nor presses a control.
        _kit.Engine.InputFeed.KeyDown(K.LeftControl);
        _kit.Engine.InputFeed.KeyUp(K.LeftControl);
        _kit.Test.Step();
        _kit.Test.Step();
        Assert.Same(scope, Navigator.ActiveScope);
    }

    /// <summary>
    /// Press and release are both fed before the one step, so the whole stroke falls within a
    /// single frame and must still be noticed.
    /// </summary>
    private void Key(Key key)
    {
        _kit.Engine.InputFeed.KeyDown(key);
        _kit.Engine.InputFeed.KeyUp(key);
        _kit.Test.Step();
    }

    private void Pad(GamepadButton button)
    {
        _kit.Engine.InputFeed.GamepadButtonDown(button);
        _kit.Engine.InputFeed.GamepadButtonUp(button);
        _kit.Test.Step();
    }

    private string? Focused() => Navigator.Focused?.GameObject.Name;

    private int Clicks(string name) => _clicks.GetValueOrDefault(name);
}
