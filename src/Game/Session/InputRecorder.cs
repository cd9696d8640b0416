using System.Text.Json;
using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>
/// Records the input a run was given, frame by frame, in the <see cref="InputScript"/> format: one
/// line per frame with its number and frame time, the held values (axis, stick, touch, screen
/// size) when they change, and the frame's keys and click. A first line gives the seed the run
/// started with (<c>{"seed": N}</c>), and a frame whose "Next" loaded the level with a new seed
/// says so in its <c>seed</c>. Played back with the same level, the file gives the same run. Every value is written as the script reader takes it back:
/// floats in their shortest round-trip form, within the ranges the reader accepts.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    readonly JsonEncodedText FrameName = JsonEncodedText.Encode("frame");
    readonly JsonEncodedText DtName = JsonEncodedText.Encode("dt");
    readonly JsonEncodedText AxisName = JsonEncodedText.Encode("axis");
    readonly JsonEncodedText StickName = JsonEncodedText.Encode("stick");
    readonly JsonEncodedText TouchCountName = JsonEncodedText.Encode("touchCount");
    readonly JsonEncodedText TouchXName = JsonEncodedText.Encode("touchX");
    readonly JsonEncodedText TouchYName = JsonEncodedText.Encode("touchY");
    readonly JsonEncodedText TouchDxName = JsonEncodedText.Encode("touchDx");
    readonly JsonEncodedText TouchDyName = JsonEncodedText.Encode("touchDy");
    readonly JsonEncodedText KeysName = JsonEncodedText.Encode("keys");
    readonly JsonEncodedText ClickName = JsonEncodedText.Encode("click");
    readonly JsonEncodedText ScreenName = JsonEncodedText.Encode("screen");
    readonly JsonEncodedText SeedName = JsonEncodedText.Encode("seed");
    readonly JsonEncodedText PausedName = JsonEncodedText.Encode("paused");
    readonly JsonEncodedText RestartName = JsonEncodedText.Encode("restart");

    readonly JsonLinesFile file;
    readonly JsonEncodedText[] keyNames;
    // What the lines written so far hold, as a script reader would have it.
    InputFrame held;
    int heldWidth, heldHeight;

    public string path => file.path;

    /// <summary>Creates the file; throws <see cref="OutputFileException"/> when it cannot be written.</summary>
    public InputRecorder(string path) : this(new JsonLinesFile(path, "recording")) { }

    /// <summary>Writes to a stream already opened for <paramref name="path"/> (see <see cref="OutputFiles"/>).</summary>
    public InputRecorder(Stream stream, string path) : this(new JsonLinesFile(stream, path, "recording")) { }

    InputRecorder(JsonLinesFile file)
    {
        this.file = file;
        var keys = Enum.GetValues<Key>();
        keyNames = new JsonEncodedText[keys.Length];
        for (int i = 0; i < keys.Length; i++) keyNames[(int)keys[i]] = JsonEncodedText.Encode(keys[i].ToString());
    }

    /// <summary>The first line: the seed the run starts with.</summary>
    public void Header(int seed)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteNumber(SeedName, seed);
        w.WriteEndObject();
        file.EndLine();
    }

    /// <summary>
    /// One frame's line: the frame number the run gives it, the frame time it is played at, the raw
    /// input, the screen size, the seed when the level loaded again with a new one during the frame,
    /// and <c>restart</c> when the level was restarted just before it.
    /// </summary>
    public void Write(int frame, float dt, in InputFrame input, int screenWidth, int screenHeight, int? newSeed = null, bool restarted = false)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteNumber(FrameName, frame);
        w.WriteNumber(DtName, GameSession.PlayedFrameTime(dt));
        if (restarted) w.WriteBoolean(RestartName, true);
        // The engine reads axis and stick clamped to -1 … 1 (a stick that is not a number as centred): written so, they play the same.
        Held(w, AxisName, Within(input.axis, 1f), ref held.axis);
        Held(w, StickName, Within(input.stick, 1f), ref held.stick);
        int touches = Math.Clamp(input.touchCount, 0, InputScript.MaxTouches);
        if (touches != held.touchCount) { w.WriteNumber(TouchCountName, touches); held.touchCount = touches; }
        Held(w, TouchXName, Within(input.touchX, InputScript.MaxPixels), ref held.touchX);
        Held(w, TouchYName, Within(input.touchY, InputScript.MaxPixels), ref held.touchY);
        Held(w, TouchDxName, Within(input.touchDx, InputScript.MaxPixels), ref held.touchDx);
        Held(w, TouchDyName, Within(input.touchDy, InputScript.MaxPixels), ref held.touchDy);
        Screen(w, screenWidth, screenHeight);
        if (input.keys is { Length: > 0 } keys)
        {
            w.WriteStartArray(KeysName);
            for (int i = 0; i < keys.Length; i++)
                if (keys[i] != Key.None && (int)keys[i] < keyNames.Length) w.WriteStringValue(keyNames[(int)keys[i]]);
            w.WriteEndArray();
        }
        if (input.click is { } click)
        {
            w.WriteStartArray(ClickName);
            w.WriteNumberValue(Within(click.X, InputScript.MaxPixels));
            w.WriteNumberValue(Within(click.Y, InputScript.MaxPixels));
            w.WriteEndArray();
        }
        if (newSeed is int seed) w.WriteNumber(SeedName, seed);
        w.WriteEndObject();
        file.EndLine();
    }

    /// <summary>
    /// A paused frame's line: the frame, its time, <c>paused</c> and the screen size when it
    /// changed. The input of a paused frame reaches nothing, so none is written and the held
    /// values carry on to the frame after the pause.
    /// </summary>
    public void WritePaused(int frame, float dt, int screenWidth, int screenHeight)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteNumber(FrameName, frame);
        w.WriteNumber(DtName, GameSession.PlayedFrameTime(dt));
        w.WriteBoolean(PausedName, true);
        Screen(w, screenWidth, screenHeight);
        w.WriteEndObject();
        file.EndLine();
    }

    void Screen(Utf8JsonWriter w, int screenWidth, int screenHeight)
    {
        if (screenWidth == heldWidth && screenHeight == heldHeight) return;
        w.WriteStartArray(ScreenName);
        w.WriteNumberValue(screenWidth);
        w.WriteNumberValue(screenHeight);
        w.WriteEndArray();
        heldWidth = screenWidth;
        heldHeight = screenHeight;
    }

    /// <summary>The value brought within ±<paramref name="limit"/>; 0 when it is not a number.</summary>
    static float Within(float value, float limit) => float.IsNaN(value) ? 0f : Math.Clamp(value, -limit, limit);

    void Held(Utf8JsonWriter w, JsonEncodedText name, float value, ref float held)
    {
        // Compared by bits, so a -0 is written as it came.
        if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(held)) return;
        w.WriteNumber(name, value);
        held = value;
    }

    public void Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
