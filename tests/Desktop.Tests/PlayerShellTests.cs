/*
 * Drives a PlayerShell and a GameSession together, one window frame at a time. Input goes through
 * Frame: the shell's Take decides which screen is up and returns what the game may see, then the
 * session plays a step with it. The outcome is read from the shell's screen and settings, from the
 * session's paused flag, seed and reload count, and from how far the runner has moved along z.
 * xUnit creates the class anew for each test case, so no case sees another's session. The last two
 * tests check the layout and the merging of settings without playing a frame.
 */
using System.Numerics;
using Fletch.Desktop.Cli;
using Fletch.Desktop.Shell;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Session;
using Fletch.Game.Shell;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's shell on the shipped level, fed input as the window reads it (540 × 960, origin
/// bottom left): what starts the run, what pauses and resumes it, the pause menu's choices and the
/// settings screen's changes. The session is held whenever a screen is up and plays otherwise.
/// </summary>
[Collection(nameof(InProcessScenes))]
public sealed class PlayerShellTests
{
    /// <summary>
    /// The same size goes to the layout and to each frame, so a click computed from the layout's
    /// rectangles lands where the shell looks for the button.
    /// </summary>
    const int W = 540, H = 960;
    /// <summary>
    /// Thirty frames make one second of play.
    /// </summary>
    const float Dt = 1f / 30f;

    static readonly ShellLayout Layout = new(W, H);

    readonly GameSession session = new(new LevelPaths().DefaultLevel(), 4, new Log());

    /// <summary>
    /// With start true the shell opens on the start screen; with false the level plays from the
    /// first frame. The settings are the defaults, which the settings test below counts from.
    /// </summary>
    PlayerShell Shell(bool start = true) => new(session, new Settings(), start);

    /// <summary>One window frame: the shell takes the input, then the session plays what it gave.</summary>
    InputFrame Frame(PlayerShell shell, InputFrame raw, bool focused = true, bool minimised = false)
    {
        // Take comes first because the session plays the input it returns, not the raw one. That
        // input is handed back so a test can see what got through.
        var game = shell.Take(raw, W, H, Dt, focused, minimised);
        session.Frame(Dt, W, H, game);
        return game;
    }

    static InputFrame Keys(params Key[] keys) => new() { keys = keys };

    /// <summary>A click (release) at a window point given from the top left, as the layout's rectangles are.</summary>
    static InputFrame ClickAt(Raylib_cs.Rectangle r, float across = 0.5f) =>
        new() { click = new Vector2(r.X + r.Width * across, H - (r.Y + r.Height * 0.5f)) };

    /// <summary>
    /// A press still held down, where ClickAt is a release. The y is flipped in the same way: a
    /// centre 100 pixels from the top becomes 860 from the bottom.
    /// </summary>
    static InputFrame PressAt(Raylib_cs.Rectangle r) =>
        new() { touchCount = 1, touchX = r.X + r.Width * 0.5f, touchY = H - (r.Y + r.Height * 0.5f) };

    /// <summary>
    /// Looked up on each read rather than kept, because a restart loads the level again and a kept
    /// component could belong to the old one. It grows as the runner advances.
    /// </summary>
    float RunnerZ => session.scene.FindComponent<Fletch.Game.Runner.PlayerMovement>().node.Position.Z;

    /// <summary>
    /// The text of each row only names the case in a failure message; the input is given for a
    /// single frame.
    /// </summary>
    public static TheoryData<string, InputFrame> Starters => new()
    {
        { "a press on the level", new InputFrame { touchCount = 1, touchX = 270, touchY = 300 } },
        { "a drag", new InputFrame { touchCount = 1, touchX = 270, touchY = 300, touchDx = 24 } },
        { "a key", Keys(Key.Space) },
        { "the arrow keys' axis", new InputFrame { axis = -1 } },
        { "a stick moved past its dead zone", new InputFrame { stick = 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Starters))]
    public void The_start_screen_holds_the_level_until_the_first_input_which_starts_the_run_and_reaches_the_game(string what, InputFrame first)
    {
        var shell = Shell();
        // The idle frames let the level lay itself out before the position is noted, so any later
        // movement would be real play.
        for (int i = 0; i < 20; i++) Frame(shell, default);
        float waiting = RunnerZ;
        Assert.True(session.paused, "the level plays under the start screen");
        Frame(shell, default);
        Assert.Equal(waiting, RunnerZ);

        var game = Frame(shell, first);

        Assert.Equal(ShellScreen.Playing, shell.screen);
        // The input that starts the run must also steer it, so the shell may not swallow it.
        Assert.Equal(first.touchCount, game.touchCount);
        Assert.Equal(first.axis, game.axis);
        for (int i = 0; i < 10; i++) Frame(shell, default);
        Assert.True(RunnerZ > waiting, $"after {what} the runner did not move");
        // The hint counts down from HintSeconds once the run starts. Eleven frames, about 0.37
        // seconds, must have used up part of it but not all.
        Assert.True(shell.hintLeft > 0f && shell.hintLeft < PlayerShell.HintSeconds);
    }

    /// <summary>
    /// These are near misses of the starters: the button is pressed but not released, and the stick
    /// is at 0.1 where 0.5 starts the run.
    /// </summary>
    public static TheoryData<string, InputFrame> NotStarters => new()
    {
        { "M, the mute", Keys(Key.M) },
        { "Escape", Keys(Key.Escape) },
        { "a press on the Settings button", PressAt(Layout.StartSettingsButton) },
        { "a stick inside its dead zone", new InputFrame { stick = 0.1f } },
    };

    [Theory]
    [MemberData(nameof(NotStarters))]
    public void Input_that_is_not_steering_leaves_the_start_screen_waiting(string what, InputFrame input)
    {
        var shell = Shell();
        Frame(shell, default);
        Frame(shell, input);
        Assert.True(shell.screen == ShellScreen.Start, $"{what} started the run");
        Assert.True(session.paused);
    }

    [Fact]
    public void The_start_screens_Settings_button_opens_the_settings_and_Escape_comes_back_to_the_start()
    {
        var shell = Shell();
        Frame(shell, default);
        Frame(shell, ClickAt(Layout.StartSettingsButton));
        Assert.Equal(ShellScreen.Settings, shell.screen);
        // Escape leads back to the screen the settings were opened from: the start screen here,
        // the pause menu in the test of its buttons.
        Frame(shell, Keys(Key.Escape));
        Assert.Equal(ShellScreen.Start, shell.screen);
        Assert.True(session.paused);
    }

    /// <summary>
    /// The columns after the name are the keys, then whether the window has the focus, then whether
    /// it is minimised. The last row keeps the focus, so minimising alone has to cause the pause.
    /// </summary>
    public static TheoryData<string, Key[], bool, bool> Pausers => new()
    {
        { "Escape", [Key.Escape], true, false },
        { "P", [Key.P], true, false },
        { "the window losing its focus", [], false, false },
        { "the window being minimised", [], true, true },
    };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void The_run_pauses_on_Escape_P_and_a_lost_focus_and_Escape_resumes_it_where_it_stood(string what, Key[] keys, bool focused, bool minimised)
    {
        var shell = Shell(start: false);
        // One second of play moves the runner off its starting point before the pause.
        for (int i = 0; i < 30; i++) Frame(shell, default);

        Frame(shell, keys.Length > 0 ? Keys(keys) : default, focused, minimised);
        float at = RunnerZ;
        // The window stays unfocused or minimised for another second, and the runner may not creep
        // forward in that time.
        for (int i = 0; i < 30; i++) Frame(shell, default, focused, minimised);

        Assert.True(shell.screen == ShellScreen.Paused, $"{what} did not pause");
        Assert.True(session.paused);
        Assert.Equal(0f, session.scene.time.timeScale);
        // A session can be without sound, and then there is nothing to silence.
        Assert.True(session.sound == null || session.sound.paused);
        Assert.Equal(at, RunnerZ);
        // The focus is back from here on, as Frame's defaults have it.
        Frame(shell, Keys(Key.Escape));
        Assert.Equal(ShellScreen.Playing, shell.screen);
        Frame(shell, default);
        Assert.True(RunnerZ > at);
        Assert.Equal(1f, session.scene.time.timeScale);
    }

    [Fact]
    public void Without_a_player_a_lost_focus_does_not_pause_but_Escape_does()
    {
        var shell = Shell(start: false);
        // This turns off only the automatic pause; the keys still work, even in a window without
        // the focus.
        shell.pauseOnFocusLoss = false;
        Frame(shell, default);
        Frame(shell, default, focused: false);
        Assert.Equal(ShellScreen.Playing, shell.screen);
        Frame(shell, Keys(Key.Escape), focused: false);
        Assert.Equal(ShellScreen.Paused, shell.screen);
    }

    [Fact]
    public void The_pause_menus_buttons_resume_restart_on_the_same_track_and_quit()
    {
        var shell = Shell(start: false);
        // Two seconds of play take the runner far enough that a restart shows as a smaller z.
        for (int i = 0; i < 60; i++) Frame(shell, default);
        int seed = session.seed;

        Frame(shell, Keys(Key.P));
        // The buttons are counted from the top: 0 resumes, 1 restarts, 2 opens the settings and 3
        // quits.
        Frame(shell, ClickAt(Layout.PauseButton(0)));
        Assert.Equal(ShellScreen.Playing, shell.screen);

        Frame(shell, Keys(Key.P));
        float before = RunnerZ;
        Frame(shell, ClickAt(Layout.PauseButton(1)));
        Assert.Equal(ShellScreen.Playing, shell.screen);
        Assert.Equal(1, session.reloads);
        // The restart must keep the seed, which is what gives the player the same track again.
        Assert.Equal(seed, session.seed);
        Assert.True(RunnerZ < before, "the restart did not bring the runner back to the start");

        // The keyboard reaches the same buttons: down twice to Settings, Enter.
        Frame(shell, Keys(Key.Escape));
        Frame(shell, Keys(Key.Down));
        Frame(shell, Keys(Key.Down));
        Frame(shell, Keys(Key.Enter));
        Assert.Equal(ShellScreen.Settings, shell.screen);
        Frame(shell, ClickAt(Layout.SettingsBack));
        Assert.Equal(ShellScreen.Paused, shell.screen);

        Assert.False(shell.quitRequested);
        Frame(shell, ClickAt(Layout.PauseButton(3)));
        Assert.True(shell.quitRequested);
    }

    /// <summary>
    /// The keys are pressed one a frame. Two presses of Down move from the first button to the
    /// third, Settings, and Enter opens it.
    /// </summary>
    public static TheoryData<string, bool, Key[]> ScreensUp => new()
    {
        { "the start screen", true, [] },
        { "the pause menu", false, [Key.Escape] },
        { "the settings opened from the pause menu", false, [Key.Escape, Key.Down, Key.Down, Key.Enter] },
    };

    [Theory]
    [MemberData(nameof(ScreensUp))]
    public void A_level_loaded_again_under_a_screen_plays_one_frame_that_lays_it_out_and_is_held_there(string what, bool start, Key[] keys)
    {
        var shell = Shell(start);
        for (int i = 0; i < 30; i++) Frame(shell, default);
        foreach (var k in keys) Frame(shell, Keys(k));
        var screen = shell.screen;
        Assert.True(session.paused);

        // What the window's watch does when the level file is saved.
        Assert.True(session.Restart());
        // Ten frames are offered, but the session may play only the first of them.
        for (int i = 0; i < 10; i++) Frame(shell, default);

        Assert.Equal(screen, shell.screen);
        Assert.True(session.paused, $"under {what} the level plays on after it was loaded again");
        // The count belongs to the newly loaded scene. Zero would leave the camera unplaced, and
        // more than one would mean the level runs on under the screen.
        Assert.Equal(1, session.scene.time.frameCount);
        // The camera stands where the level file's rig puts it behind the runner, not where the file left it.
        var rig = session.scene.mainCamera.GetComponent<Fletch.Engine.Rendering.FollowRig>();
        Assert.Equal(rig.target.Position.Z + rig.offset.Z, rig.node.Position.Z, 3);
    }

    [Fact]
    public void The_settings_screen_changes_a_setting_by_key_or_by_a_click_on_either_side_of_its_value()
    {
        var shell = Shell(start: false);
        var changes = new List<Settings>();
        // The shell calls this with the new settings at each change, so the list counts the
        // changes.
        shell.changed = changes.Add;
        Frame(shell, Keys(Key.Escape));
        // The settings open with the first row, master volume, selected, so the Left key below
        // acts on it without any move.
        Frame(shell, ClickAt(Layout.PauseButton(2)));

        Frame(shell, Keys(Key.Left));                                    // master volume 100 % → 90 %
        // A click left of the middle lowers the value and one right of it raises it, hence 0.1
        // here and 0.9 for the steering.
        Frame(shell, ClickAt(Layout.SettingsValue(1), across: 0.1f));    // effects volume → 90 %
        Frame(shell, ClickAt(Layout.SettingsValue(4), across: 0.9f));    // steering 1 → 1.25
        Frame(shell, ClickAt(Layout.SettingsValue(6)));                  // frame rate 30 → 60
        Frame(shell, Keys(Key.Right));                                   // frame rate (chosen by the click) 60 → 30

        // Five inputs make five changes, even though the last one puts the frame rate back to
        // where it began.
        Assert.Equal(5, changes.Count);
        var s = shell.settings;
        Assert.Equal(0.9f, s.masterVolume, 3);
        Assert.Equal(0.9f, s.effectsVolume, 3);
        Assert.Equal(1.25f, s.steeringSensitivity);
        Assert.Equal(30, s.frameRate);
        // A click also selects its row, which is why the Right key above acted on the frame rate.
        Assert.Equal(6, shell.selected);
        Assert.True(session.paused, "changing a setting let the run play");
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Every_screen_fits_the_window_and_its_smallest_text_is_readable(int width, int height)
    {
        var l = new ShellLayout(width, height);
        // Text sizes are in layout units, and unit turns them into pixels for this window.
        Assert.True(ShellLayout.SmallText * l.unit >= ShellLayout.MinTextPixels);
        var all = new List<Raylib_cs.Rectangle> { l.StartTitle, l.StartBest, l.StartSettingsButton, l.StartDrag, l.StartKeys, l.Hint, l.PauseTitle, l.SettingsTitle, l.SettingsBack, l.SettingsNote };
        for (int i = 0; i < ShellLayout.PauseButtons; i++) all.Add(l.PauseButton(i));
        for (int i = 0; i < SettingRow.All.Count; i++) all.Add(l.SettingsRowArea(i));
        foreach (var r in all)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{r.X},{r.Y} {r.Width}×{r.Height} leaves the {width}×{height} window");
    }

    [Fact]
    public void Options_of_the_run_are_never_saved_but_what_the_player_changes_is()
    {
        // Three sets of settings are in play: what is stored, what this run uses once its options
        // are laid over that, and what the player then changes.
        var stored = new Settings { masterVolume = 0.5f, frameRate = 30 };
        var options = new WindowOptions { mute = true, frameRate = 60 };
        var used = options.Over(stored);
        Assert.True(used.muted);
        Assert.Equal(60, used.frameRate);

        var changed = used with { masterVolume = 0.4f };
        // WithChanges carries over only what differs between used and changed. The volume differs
        // and is saved as 0.4; muted and frameRate are equal in both, so the stored false and 30
        // stay.
        var saved = stored.WithChanges(used, changed);

        Assert.Equal(0.4f, saved.masterVolume);
        Assert.False(saved.muted);
        Assert.Equal(30, saved.frameRate);
        // Changed back by the player, an overridden setting is the player's.
        Assert.Equal(30, stored.WithChanges(used, used with { frameRate = 30 }).frameRate);
    }
}
