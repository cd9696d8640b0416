using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Events;
using Fletch.Game.Flow;
using Fletch.Game.Targets;

namespace Fletch.Game.Audio;

/// <summary>
/// The game's sound: hears the run's events and starts the sound each one makes, as a mixer with
/// limits. Each sound may sound a few times at once (its recipe's cap); a play past the cap is
/// dropped, since a new copy of a sound already sounding that often adds nothing. A play's pitch and
/// volume vary a little, drawn from a generator of the director's own, seeded from the session's
/// seed: the scene's generator is the game's, and a draw from it would change the run. Voices are
/// tracked by their handles and the time they end, on the director's clock (the frames' real
/// time, standing while paused), or sooner when the device says they stopped. The music loops:
/// it starts again in the first frame after it ended. Muted, nothing is started and what was
/// playing stops. Nothing here allocates after construction.
/// </summary>
public sealed class SoundDirector : ISceneEventListener
{
    /// <summary>A coin paid within this many seconds of the last one climbs a semitone above it.</summary>
    public const float CoinRunSeconds = 0.4f;

    /// <summary>The most semitones a run of coins climbs.</summary>
    public const int CoinClimbCap = 12;

    readonly IAudioDevice device;
    readonly SceneRandom variation;
    readonly VoiceId[][] voices;
    readonly float[][] endsAt;
    readonly int[] plays;
    GameSound[] frameSounds = new GameSound[16];
    int frameSoundCount;
    AudioSettings current;

    VoiceId musicVoice;
    float musicStarted, musicEnds;

    // The dart's band as the run's events told it: a fanfare only when it goes up.
    int band;
    int coinStep;
    float lastCoinAt = float.NegativeInfinity;

    public SoundDirector(SoundBank bank, AudioSettings settings = null, int seed = 0)
    {
        ArgumentNullException.ThrowIfNull(bank);
        this.bank = bank;
        device = bank.device;
        variation = new SceneRandom(seed ^ 0x50554E44);
        int n = SoundRecipes.all.Count;
        voices = new VoiceId[n][];
        endsAt = new float[n][];
        for (int i = 0; i < n; i++)
        {
            int cap = Math.Max(1, SoundRecipes.all[i].cap);
            voices[i] = new VoiceId[cap];
            endsAt[i] = new float[cap];
        }
        plays = new int[n];
        current = settings ?? new AudioSettings();
        device.MasterVolume = current.master;
    }

    public SoundBank bank { get; }

    /// <summary>Seconds of real time the director has been told of, not counting paused frames.</summary>
    public float clock { get; private set; }

    public bool paused { get; private set; }

    /// <summary>
    /// The volumes and switches in use. Setting them takes effect at once: the master volume on
    /// the device, a mute stops every sound, music switched off (or another music volume) stops
    /// the loop, which starts again, at its new volume, in the next frame that wants it.
    /// </summary>
    public AudioSettings settings
    {
        get => current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var before = current;
            current = value;
            device.MasterVolume = value.master;
            if (value.muted && !before.muted)
            {
                device.StopAll();
                StopMusic();
            }
            else if (!value.musicOn || value.music != before.music) StopMusic();
        }
    }

    public bool muted
    {
        get => current.muted;
        set { if (value != current.muted) settings = current with { muted = value }; }
    }

    /// <summary>The sounds started since the frame began, in order.</summary>
    public ReadOnlySpan<GameSound> frameSoundsStarted => frameSounds.AsSpan(0, frameSoundCount);

    /// <summary>How many times the sound was started.</summary>
    public int PlayCount(GameSound sound) => plays[(int)sound];

    /// <summary>
    /// Starts a frame of <paramref name="dt"/> real seconds: the clock moves on (unless paused),
    /// the frame's list of sounds empties, and the music starts when it is wanted and not playing.
    /// </summary>
    public void BeginFrame(float dt)
    {
        if (!paused && dt > 0f) clock += dt;
        frameSoundCount = 0;
        if (paused) return;
        if (!current.musicOn || current.muted)
        {
            StopMusic();
            return;
        }
        var music = SoundRecipes.Of(GameSound.Music);
        bool ended = clock >= musicEnds
            || (!musicVoice.IsNone && device.StateOf(musicVoice) == VoiceState.Stopped && clock >= musicStarted + music.seconds / 2f);
        if (!ended) return;
        musicVoice = Play(GameSound.Music);
        musicStarted = clock;
        musicEnds = clock + music.seconds;
    }

    /// <summary>Pauses every sound playing (the game is paused or the window lost focus); sounds started while paused play as usual.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        device.PauseAll();
    }

    /// <summary>Carries on with the sounds <see cref="Pause"/> held.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        device.ResumeAll();
    }

    /// <summary>
    /// Starts the sound at <paramref name="pitch"/> times its own (before its variation), unless
    /// muted, not loaded, or already sounding as often as its cap allows. The handle of the play,
    /// or <see cref="VoiceId.None"/> when nothing started.
    /// </summary>
    public VoiceId Play(GameSound sound, float pitch = 1f)
    {
        if (current.muted) return VoiceId.None;
        var id = bank.Id(sound);
        if (id.IsNone) return VoiceId.None;
        var recipe = SoundRecipes.Of(sound);
        // Drawn before the cap is looked at, so the variations follow the events alone.
        float pitchBy = 1f + variation.Range(-1f, 1f) * recipe.pitchVariation;
        float volumeBy = 1f + variation.Range(-1f, 1f) * recipe.volumeVariation;
        int s = (int)sound, slot = FreeVoice(s);
        if (slot < 0) return VoiceId.None;
        float p = AudioArguments.Pitch(pitch * pitchBy);
        float volume = recipe.volume * (sound == GameSound.Music ? current.music : current.effects) * volumeBy;
        var voice = device.Play(id, AudioArguments.Volume(volume), p);
        if (voice.IsNone) return voice;
        voices[s][slot] = voice;
        endsAt[s][slot] = clock + recipe.seconds / p;
        plays[s]++;
        if (frameSoundCount == frameSounds.Length) Array.Resize(ref frameSounds, frameSounds.Length * 2);
        frameSounds[frameSoundCount++] = sound;
        return voice;
    }

    public void OnSceneEvent(Scene scene, in SceneEvent e)
    {
        switch (e.Kind())
        {
            case RunEvent.DartFired: Play(GameSound.DartRelease); break;
            case RunEvent.DartHit: Play(GameSound.DartHit); break;
            case RunEvent.BoardBroken: Play(e.source?.GetComponent<ITarget>() is { isChest: true } ? GameSound.ChestBreak : GameSound.BoardBreak); break;
            case RunEvent.BalloonBurst: Play(GameSound.BalloonPop); break;
            case RunEvent.CoinPopped: Play(GameSound.CoinFly); break;
            case RunEvent.CoinPaid: CoinPaid(); break;
            case RunEvent.GateTaken: Play(e.value < 0f ? GameSound.GateDown : GameSound.GateUp); break;
            case RunEvent.GiftReleased: Play(GameSound.GiftLand); break;
            case RunEvent.YearGateOpened: Play(GameSound.YearGateOpen); break;
            case RunEvent.YearGateTaken: Play(GameSound.YearGateTaken); break;
            case RunEvent.DartChanged:
                if (e.value > band) Play(GameSound.DartUpgrade);
                band = (int)e.value;
                break;
            case RunEvent.RampEntered:
                if (e.value > 1f) Play(GameSound.RampUp);
                else if (e.value < 1f) Play(GameSound.RampDown);
                break;
            case RunEvent.Knockback: Play(GameSound.Knockback); break;
            case RunEvent.LevelCompleted: Play(GameSound.LevelComplete); break;
            case RunEvent.ButtonPressed: Play(GameSound.Button); break;
            case RunEvent.LevelReloaded:
                // A new scene: its dart starts in the first band, and a run of coins is over.
                band = 0;
                coinStep = 0;
                lastCoinAt = float.NegativeInfinity;
                break;
        }
    }

    /// <summary>The coin's ding, a semitone higher than the last one when it came soon after it.</summary>
    void CoinPaid()
    {
        coinStep = clock - lastCoinAt <= CoinRunSeconds ? Math.Min(coinStep + 1, CoinClimbCap) : 0;
        lastCoinAt = clock;
        Play(GameSound.CoinArrive, MathF.Pow(2f, coinStep / 12f));
    }

    /// <summary>A voice of the sound that is free: never used, past its end, or stopped on the device; -1 when all are busy.</summary>
    int FreeVoice(int sound)
    {
        var v = voices[sound];
        var ends = endsAt[sound];
        for (int k = 0; k < v.Length; k++)
            if (v[k].IsNone || clock >= ends[k] || device.StateOf(v[k]) == VoiceState.Stopped) return k;
        return -1;
    }

    void StopMusic()
    {
        if (!musicVoice.IsNone) device.Stop(musicVoice);
        musicVoice = VoiceId.None;
        musicEnds = clock;
    }
}
