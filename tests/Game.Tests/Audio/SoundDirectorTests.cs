/*
 * Feeds run events to a SoundDirector and reads from a recording device which sounds it started,
 * at what pitch and volume. Ears wires the chain: Raise sends an event through the scene's channel
 * to the director, which plays through a SoundBank on the device. Time passes only through Frames,
 * which calls BeginFrame with a time step, so copy caps, the coin climb and the music loop are
 * driven by counting frames. Other tests set the director's mute, pause and settings directly.
 */
using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Game.Audio;
using Fletch.Game.Flow;
using Fletch.Game.Targets;

namespace Fletch.Game.Tests.Audio;

/// <summary>The run's events heard as sounds, through a recording device: which sound, how often at once, at what pitch.</summary>
public sealed class SoundDirectorTests
{
    const float Frame = 1f / 30f;

    public enum Source { None, Board, Chest }

    /// <summary>A scene whose event channel the director listens to, over a recording device with every sound loaded.</summary>
    sealed class Ears
    {
        public readonly RecordingAudioDevice device = new();
        public readonly Scene scene = new(1, new Log(new MemoryLogSink()));
        public readonly SoundDirector director;

        /// <summary>
        /// Without settings the music is off, so that the list of plays holds nothing but what the
        /// events started. Tests that need the music pass their own settings.
        /// </summary>
        public Ears(AudioSettings settings = null, int seed = 1)
        {
            director = new SoundDirector(new SoundBank(device), settings ?? new AudioSettings { musicOn = false }, seed);
            scene.events.Listen(director);
        }

        /// <summary>
        /// A null source is allowed: the director then has no board to look at.
        /// </summary>
        public void Raise(RunEvent kind, float value = 0f, SceneObject source = null) => scene.Raise(kind, value: value, source: source);

        public void Frames(int n, float dt = Frame)
        {
            for (int i = 0; i < n; i++) director.BeginFrame(dt);
        }

        /// <summary>
        /// Built anew from the device on each read, in the order of the plays, so it keeps growing
        /// over a test and is never reset.
        /// </summary>
        public string[] played => device.Plays.Select(p => p.Sound).ToArray();

        /// <summary>
        /// Makes the target that a hit or break event comes from; the chest is an ordinary
        /// DartBoard turned into one by MakeChest.
        /// </summary>
        public SceneObject Board(bool chest)
        {
            var o = scene.CreateObject(chest ? "Chest" : "Board");
            ITarget board = o.AddComponent<DartBoard>();
            if (chest) board.MakeChest(10f);
            return o;
        }
    }

    /// <summary>
    /// For some events the value or the source picks the sound. A gate goes by the sign, 2 up and
    /// -1 down; a ramp by which side of 1 its factor lies, 1.5 up and 0.5 down. A broken board
    /// sounds like a chest only if its source is one, and a missing source counts as a plain board.
    /// A null sound means that the event must stay silent.
    /// </summary>
    public static TheoryData<RunEvent, float, Source, string> EventSounds => new()
    {
        { RunEvent.DartFired, 0f, Source.None, "dartRelease" },
        { RunEvent.DartHit, 0f, Source.Board, "dartHit" },
        { RunEvent.BoardBroken, 0f, Source.Board, "boardBreak" },
        { RunEvent.BoardBroken, 0f, Source.Chest, "chestBreak" },
        { RunEvent.BoardBroken, 0f, Source.None, "boardBreak" },
        { RunEvent.BalloonBurst, 0f, Source.None, "balloonPop" },
        { RunEvent.CoinPopped, 0f, Source.None, "coinFly" },
        { RunEvent.CoinPaid, 10f, Source.None, "coinArrive" },
        { RunEvent.GateTaken, 2f, Source.None, "gateUp" },
        { RunEvent.GateTaken, -1f, Source.None, "gateDown" },
        { RunEvent.GiftReleased, 0f, Source.None, "giftLand" },
        { RunEvent.YearGateOpened, 20f, Source.None, "yearGateOpen" },
        { RunEvent.YearGateTaken, 20f, Source.None, "yearGateTaken" },
        { RunEvent.DartChanged, 1f, Source.None, "dartUpgrade" },
        { RunEvent.DartChanged, 0f, Source.None, null },            // not up: the dart starts in band 0
        { RunEvent.RampEntered, 1.5f, Source.None, "rampUp" },
        { RunEvent.RampEntered, 0.5f, Source.None, "rampDown" },
        { RunEvent.Knockback, 0f, Source.None, "knockback" },
        { RunEvent.LevelCompleted, 0f, Source.None, "levelComplete" },
        { RunEvent.ButtonPressed, 0f, Source.None, "button" },
        { RunEvent.RampFrame, 1.5f, Source.None, null },
        { RunEvent.GiftCollected, 1f, Source.None, null },
        { RunEvent.SuccessShown, 0f, Source.None, null },
        { RunEvent.LevelReloaded, 0f, Source.None, null },
    };

    [Theory]
    [MemberData(nameof(EventSounds))]
    public void Each_event_starts_its_sound(RunEvent kind, float value, Source source, string sound)
    {
        var ears = new Ears();
        // Opens a frame first, since frameSoundsStarted is checked below for what this frame
        // started.
        ears.Frames(1);
        ears.Raise(kind, value, source == Source.None ? null : ears.Board(source == Source.Chest));

        Assert.Equal(sound == null ? Array.Empty<string>() : new[] { sound }, ears.played);
        // The director's own list for the frame must agree with the device, in content and order.
        Assert.Equal(ears.played, ears.director.frameSoundsStarted.ToArray().Select(s => SoundRecipes.Of(s).name));
    }

    [Fact]
    public void Every_sound_but_the_music_is_started_by_some_event()
    {
        // Reads the expected sounds out of the table above, so a new recipe fails here until a row
        // in EventSounds starts it. The music is left out because BeginFrame starts it, not an
        // event.
        var heard = EventSounds.Select(row => (string)row[3]).Where(s => s != null).ToHashSet();
        var expected = SoundRecipes.all.Where(r => r.sound != GameSound.Music).Select(r => r.name);
        Assert.All(expected, name => Assert.Contains(name, heard));
    }

    [Fact]
    public void The_dart_fanfare_plays_only_when_the_band_goes_up_and_a_new_level_starts_from_band_0()
    {
        var ears = new Ears();
        // Counted from band 0, the steps are up, up, down, up, up: four fanfares. The second 2
        // counts again, so each band is compared with the one before it and not with the highest
        // reached.
        float[] bands = [1f, 2f, 1f, 2f, 3f];
        foreach (var b in bands) { ears.Frames(40); ears.Raise(RunEvent.DartChanged, b); }
        Assert.Equal(4, ears.played.Count(s => s == "dartUpgrade"));

        // The last band was 3, so a change to 1 would be a step down. It gives the fifth fanfare
        // only because the reload set the band back to 0.
        ears.Raise(RunEvent.LevelReloaded);
        ears.Frames(40);
        ears.Raise(RunEvent.DartChanged, 1f);
        Assert.Equal(5, ears.played.Count(s => s == "dartUpgrade"));
    }

    [Theory]
    [InlineData(RunEvent.DartFired, GameSound.DartRelease, 3)]
    [InlineData(RunEvent.DartHit, GameSound.DartHit, 4)]
    [InlineData(RunEvent.BalloonBurst, GameSound.BalloonPop, 4)]
    public void A_sound_sounds_at_most_its_cap_of_copies_at_once_and_again_once_they_ended(RunEvent kind, GameSound sound, int cap)
    {
        var ears = new Ears();
        string name = SoundRecipes.Of(sound).name;
        ears.Frames(1);
        // Ten events in one frame ask for more copies than any of the caps allows; the extra ones
        // are dropped and not played later.
        for (int i = 0; i < 10; i++) ears.Raise(kind);
        Assert.Equal(cap, ears.played.Count(s => s == name));

        // Still sounding a frame later; ended (even at its highest pitch) after its length and a bit.
        ears.Frames(1);
        ears.Raise(kind);
        Assert.Equal(cap, ears.played.Count(s => s == name));
        // One long step carries the director past the end of the copies, with a fifth of the
        // length to spare for varied pitch. All places are free again, so the next ten events
        // start another full set.
        ears.Frames(1, SoundRecipes.Of(sound).seconds * 1.2f);
        for (int i = 0; i < 10; i++) ears.Raise(kind);
        Assert.Equal(2 * cap, ears.played.Count(s => s == name));

        // A voice the device stopped frees its place before its time.
        ears.device.StopAll();
        ears.Raise(kind);
        Assert.Equal(2 * cap + 1, ears.played.Count(s => s == name));
    }

    [Fact]
    public void Quick_coins_climb_a_semitone_each_up_to_an_octave_and_a_pause_starts_the_climb_again()
    {
        var ears = new Ears();
        // Coin i plays at 2^(i / 12): the first at 1, the fifth at 2^(4 / 12), about 1.26. The
        // count runs past the cap so that the last coins show the pitch standing still.
        for (int i = 0; i < 15; i++) { ears.Frames(9); ears.Raise(RunEvent.CoinPaid, 10f); } // 0.3 s apart
        // 30 frames are one second, long enough to end the climb, where the 0.3 s between the
        // coins above was not.
        ears.Frames(30);
        ears.Raise(RunEvent.CoinPaid, 10f);

        var pitches = ears.device.Plays.Select(p => p.Pitch).ToArray();
        // All 16 coins were heard, so none was lost to a copy cap, and the index of a pitch is the
        // index of its coin.
        Assert.Equal(16, pitches.Length);
        for (int i = 0; i < 15; i++) Assert.Equal(MathF.Pow(2f, Math.Min(i, SoundDirector.CoinClimbCap) / 12f), pitches[i], 4);
        Assert.Equal(1f, pitches[15], 4);
    }

    [Fact]
    public void Pitch_and_volume_vary_a_little_from_the_sessions_seed_and_the_scenes_random_is_left_alone()
    {
        // Plays 20 hits a third of a second apart and returns their pitches. The Ears come back as
        // well, so that the caller can look at the volumes and the scene of the same run.
        float[] Pitches(int seed, out Ears ears)
        {
            ears = new Ears(seed: seed);
            for (int i = 0; i < 20; i++) { ears.Frames(10); ears.Raise(RunEvent.DartHit); }
            return ears.device.Plays.Select(p => p.Pitch).ToArray();
        }

        var a = Pitches(5, out var heard);
        // The same seed must repeat the pitches exactly, and another seed must give others.
        Assert.Equal(a, Pitches(5, out _));
        Assert.NotEqual(a, Pitches(6, out _));
        Assert.All(a, p => Assert.InRange(p, 0.92f, 1.08f));
        Assert.True(a.Distinct().Count() > 10, "repeats vary");
        var recipe = SoundRecipes.Of(GameSound.DartHit);
        Assert.All(heard.device.Plays, p => Assert.InRange(p.Volume, recipe.volume * 0.85f, recipe.volume * 1.15f));
        Assert.True(heard.device.Plays.Select(p => p.Volume).Distinct().Count() > 10);

        // Both scenes were made with seed 1, so their next random numbers agree only if 20 varied
        // sounds drew none from the scene. A draw there would make the game's course depend on its
        // sounds.
        var untouched = new Scene(1, new Log(new MemoryLogSink()));
        Assert.Equal(untouched.random.NextUInt(), heard.scene.random.NextUInt());
    }

    [Fact]
    public void The_volumes_scale_each_play_and_the_master_volume_is_the_devices()
    {
        var ears = new Ears(new AudioSettings { master = 0.5f, effects = 0.5f, music = 0.25f });
        ears.Frames(1);
        ears.Raise(RunEvent.Knockback);

        var music = ears.device.Plays.Single(p => p.Sound == "music");
        var knock = ears.device.Plays.Single(p => p.Sound == "knockback");
        // The master volume of 0.5 isn't multiplied in here. It is set on the device, and having
        // it in both places would apply it twice.
        Assert.Equal(SoundRecipes.Of(GameSound.Music).volume * 0.25f, music.Volume, 4);
        // The effects volume scales the recipe's volume, and the range leaves 6 % either way for
        // the random variation.
        Assert.InRange(knock.Volume, SoundRecipes.Of(GameSound.Knockback).volume * 0.5f * 0.94f, SoundRecipes.Of(GameSound.Knockback).volume * 0.5f * 1.06f);
        Assert.Equal(0.5f, ears.device.MasterVolume);
    }

    [Fact]
    public void Muted_nothing_starts_and_what_played_stops_and_unmuted_the_music_comes_back()
    {
        var ears = new Ears(new AudioSettings { muted = true });
        // Frames pass as well as an event, because the music is started by BeginFrame and has to
        // be held back too.
        ears.Frames(30);
        ears.Raise(RunEvent.DartHit);
        Assert.Empty(ears.played);

        ears.director.muted = false;
        ears.Frames(1);
        var hit = ears.director.Play(GameSound.DartHit);
        // The music comes first, as the frame after unmuting started it before the hit was played.
        Assert.Equal(["music", "dartHit"], ears.played);

        ears.director.muted = true;
        // No frame runs in between: setting muted must stop the voices at once.
        Assert.Equal(VoiceState.Stopped, ears.device.StateOf(hit));
        ears.Frames(300);
        ears.Raise(RunEvent.DartHit);
        // Ten seconds and another hit add nothing to the two earlier plays.
        Assert.Equal(2, ears.played.Length);

        ears.director.muted = false;
        ears.Frames(1);
        // The last play before was the hit, so music at the end of the list is a new start.
        Assert.Equal("music", ears.played[^1]);
    }

    [Fact]
    public void The_music_starts_again_after_it_ended_stands_while_paused_and_stops_when_switched_off()
    {
        var ears = new Ears(new AudioSettings());
        float loop = SoundRecipes.Of(GameSound.Music).seconds;
        int Musics() => ears.played.Count(s => s == "music");

        ears.Frames(1);
        Assert.Equal(1, Musics());
        // Starts at 0, one and two loop lengths make three. The two extra frames make up for the
        // cast, which cuts off a part of a frame, and for a restart that falls just after a frame
        // boundary.
        ears.Frames((int)(2 * loop / Frame) + 2);
        Assert.Equal(3, Musics());

        ears.director.Pause();
        // What plays while paused plays as usual: a pause menu can click.
        Assert.Equal(VoiceState.Playing, ears.device.StateOf(ears.director.Play(GameSound.Button)));
        // The clock must stand still over two loop lengths of frames; if it ran on, the music
        // would count as ended and start again.
        float clock = ears.director.clock;
        ears.Frames((int)(2 * loop / Frame));
        Assert.Equal(clock, ears.director.clock);
        Assert.Equal(3, Musics());
        // Without resuming, the count below would stand still because of the pause and prove
        // nothing about the switch.
        ears.director.Resume();

        // "with" makes a changed copy, so it has to be assigned back for the director to see it.
        // The two loop lengths that follow would otherwise bring new starts.
        ears.director.settings = ears.director.settings with { musicOn = false };
        ears.Frames((int)(2 * loop / Frame));
        Assert.Equal(3, Musics());
    }
}
