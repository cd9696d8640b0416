using Fletch.Desktop.Rendering;
using Fletch.Engine.Input;
using Fletch.Game.Audio;
using Fletch.Game.Session;
using Fletch.Game.Shell;

namespace Fletch.Desktop.Shell;

/// <summary>
/// The window's shell around the level: the start screen, the pause menu and the settings. Each
/// frame <see cref="Take"/> reads the window's input first: what belongs to the shell (Escape, P,
/// the menus' keys and clicks, a lost focus) is used here and the rest goes on to the game only
/// while the run plays. Whenever a screen is up, the session is paused (drawn, not ticked, sound
/// paused), so the run carries on exactly where it stood. The start screen lets the first frame
/// play (the level is laid out and drawn as it begins) and holds the rest until the first press,
/// drag, key or stick move, which then steers at once; so does any screen when the level is loaded
/// again under it (a watched file saved), which then stays up.
/// </summary>
public sealed class PlayerShell
{
    /// <summary>Seconds the faint steering hint stays at the bottom once the run has started.</summary>
    public const float HintSeconds = 4f;

    readonly GameSession session;
    ShellScreen settingsFrom;
    bool wasFocused = true, wasMinimised;

    public ShellScreen screen { get; private set; }

    /// <summary>The highlighted entry of the pause menu (0 … 3) or of the settings (the rows, then Back).</summary>
    public int selected { get; private set; }

    /// <summary>The settings as the screen shows them; the host gives the ones in use.</summary>
    public Settings settings { get; private set; }

    /// <summary>The player's best runs, shown on the start screen; null when none is known.</summary>
    public Records best;

    /// <summary>Called with the new settings whenever the player changes one on the settings screen.</summary>
    public Action<Settings> changed;

    /// <summary>
    /// Whether a lost focus or a minimised window pauses the run. Off while nobody plays (the bot,
    /// a run that closes by itself after its frames), which plays on, as a demo does.
    /// </summary>
    public bool pauseOnFocusLoss = true;

    /// <summary>Set when the player chose Quit; the window then closes.</summary>
    public bool quitRequested { get; private set; }

    /// <summary>Seconds the steering hint still shows.</summary>
    public float hintLeft { get; private set; }

    /// <summary>Real seconds since the shell began, for the start screen's animation.</summary>
    public float clock { get; private set; }

    /// <summary>The shell of <paramref name="session"/>; without <paramref name="start"/> the run plays at once.</summary>
    public PlayerShell(GameSession session, Settings settings, bool start)
    {
        this.session = session;
        this.settings = settings;
        screen = start ? ShellScreen.Start : ShellScreen.Playing;
    }

    /// <summary>The settings changed outside the screen (M or the speaker icon muted the sound).</summary>
    public void Replace(Settings s) => settings = s;

    /// <summary>
    /// One frame of the window's input, in the engine's screen pixels (origin bottom left): the
    /// shell takes its part and returns what the game gets (nothing while a screen is up), then
    /// pauses or resumes the session to match. <paramref name="dt"/> is the frame's real time.
    /// </summary>
    public InputFrame Take(InputFrame raw, int width, int height, float dt, bool focused, bool minimised)
    {
        if (dt > 0f && float.IsFinite(dt)) clock += dt;
        bool lostFocus = wasFocused && !focused, wentDown = !wasMinimised && minimised;
        wasFocused = focused;
        wasMinimised = minimised;
        var layout = new ShellLayout(width, height);
        var game = default(InputFrame);

        switch (screen)
        {
            case ShellScreen.Start:
                if (StartsTheRun(raw, layout)) { Play(); game = raw; }
                else if (ClickOn(raw, layout, layout.StartSettingsButton)) OpenSettings(ShellScreen.Start);
                break;
            case ShellScreen.Playing:
                if ((pauseOnFocusLoss && (lostFocus || wentDown)) || Pressed(raw, Key.Escape) || Pressed(raw, Key.P)) OpenPause();
                else game = raw;
                break;
            case ShellScreen.Paused:
                PauseMenu(raw, layout);
                break;
            case ShellScreen.Settings:
                SettingsScreen(raw, layout);
                break;
        }

        if (screen == ShellScreen.Playing)
        {
            if (hintLeft > 0f && dt > 0f) hintLeft = Math.Max(0f, hintLeft - dt);
            session.Resume();
        }
        // A scene's first frame plays as the level begins, so the start screen (or the screen that
        // was up when a watched level loaded again) shows it laid out.
        else if (session.scene.time.frameCount >= 1) session.Pause();
        return game;
    }

    void Play()
    {
        screen = ShellScreen.Playing;
        hintLeft = HintSeconds;
    }

    void OpenPause()
    {
        screen = ShellScreen.Paused;
        selected = 0;
    }

    void OpenSettings(ShellScreen from)
    {
        settingsFrom = from;
        screen = ShellScreen.Settings;
        selected = 0;
        Click();
    }

    /// <summary>The first press, drag, key (but M, the mute, and Escape) or stick move, not on a button of the screen.</summary>
    bool StartsTheRun(in InputFrame raw, in ShellLayout layout)
    {
        if (raw.axis != 0f || MathF.Abs(raw.stick) > InputState.StickDeadZone) return true;
        if (raw.keys != null)
            foreach (var k in raw.keys)
                if (k != Key.M && k != Key.Escape && k != Key.None) return true;
        if (raw.touchCount > 0 && !OnButton(raw.touchX, layout.height, raw.touchY, layout)) return true;
        return raw.click is { } c && !OnButton(c.X, layout.height, c.Y, layout);
    }

    /// <summary>Whether a point (origin bottom left) is on the start screen's button or the speaker icon.</summary>
    static bool OnButton(float x, int height, float y, in ShellLayout layout)
    {
        float top = height - y;
        return ShellLayout.Inside(layout.StartSettingsButton, x, top) || ShellLayout.Inside(SpeakerIcon.Area(layout.width, layout.height), x, top);
    }

    void PauseMenu(in InputFrame raw, in ShellLayout layout)
    {
        if (Pressed(raw, Key.Escape) || Pressed(raw, Key.P)) { Resume(); return; }
        if (Pressed(raw, Key.Up)) selected = (selected + ShellLayout.PauseButtons - 1) % ShellLayout.PauseButtons;
        if (Pressed(raw, Key.Down) || Pressed(raw, Key.Tab)) selected = (selected + 1) % ShellLayout.PauseButtons;
        if (Pressed(raw, Key.Enter) || Pressed(raw, Key.Space)) { ChoosePause(selected); return; }
        for (int i = 0; i < ShellLayout.PauseButtons; i++)
            if (ClickOn(raw, layout, layout.PauseButton(i))) { ChoosePause(i); return; }
    }

    /// <summary>Resume, Restart, Settings, Quit.</summary>
    void ChoosePause(int i)
    {
        selected = i;
        switch (i)
        {
            case 0: Resume(); break;
            case 1:
                Click();
                // The level plays again from its start on the same track; a file that no longer loads keeps the run (its errors are logged).
                session.Restart();
                Play();
                break;
            case 2: OpenSettings(ShellScreen.Paused); break;
            default: quitRequested = true; break;
        }
    }

    void Resume()
    {
        Click();
        screen = ShellScreen.Playing;
    }

    void SettingsScreen(in InputFrame raw, in ShellLayout layout)
    {
        int rows = SettingRow.All.Count, entries = rows + 1;
        if (Pressed(raw, Key.Escape)) { CloseSettings(); return; }
        if (Pressed(raw, Key.Up)) selected = (selected + entries - 1) % entries;
        if (Pressed(raw, Key.Down) || Pressed(raw, Key.Tab)) selected = (selected + 1) % entries;
        if (selected < rows)
        {
            if (Pressed(raw, Key.Left)) Change(selected, -1);
            if (Pressed(raw, Key.Right) || Pressed(raw, Key.Enter) || Pressed(raw, Key.Space)) Change(selected, +1);
        }
        else if (Pressed(raw, Key.Enter) || Pressed(raw, Key.Space)) { CloseSettings(); return; }

        if (raw.click is not { } c) return;
        float x = c.X, y = layout.height - c.Y;
        if (ShellLayout.Inside(layout.SettingsBack, x, y)) { CloseSettings(); return; }
        for (int i = 0; i < rows; i++)
        {
            if (!ShellLayout.Inside(layout.SettingsRowArea(i), x, y)) continue;
            selected = i;
            var value = layout.SettingsValue(i);
            if (!ShellLayout.Inside(value, x, y)) return;
            Change(i, x < value.X + value.Width / 3f ? -1 : +1);
            return;
        }
    }

    void Change(int row, int direction)
    {
        var next = SettingRow.All[row].step(settings, direction);
        Click();
        if (next == settings) return;
        settings = next;
        changed?.Invoke(next);
    }

    void CloseSettings()
    {
        Click();
        screen = settingsFrom;
        selected = settingsFrom == ShellScreen.Paused ? 2 : 0;
    }

    /// <summary>The menus' click sound; it plays while the game is paused.</summary>
    void Click() => session.sound?.Play(GameSound.Button);

    static bool Pressed(in InputFrame raw, Key key) => raw.keys != null && Array.IndexOf(raw.keys, key) >= 0;

    static bool ClickOn(in InputFrame raw, in ShellLayout layout, Raylib_cs.Rectangle r) =>
        raw.click is { } c && ShellLayout.Inside(r, c.X, layout.height - c.Y);
}
