using System.Text.Json;
using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>
/// Records the input a run was given, frame by frame, in the <see cref="InputScript"/> format: one
/// line per frame with its number and frame time, the held values (axis, stick, touch, screen
/// size) when they change, and the frame's keys and click. Played back with the same level and
/// seed, the file gives the same run.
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

    readonly JsonLinesFile file;
    readonly JsonEncodedText[] keyNames;
    // What the lines written so far hold, as a script reader would have it.
    InputFrame held;
    int heldWidth, heldHeight;

    public string path => file.path;

    /// <summary>Creates the file; throws <see cref="OutputFileException"/> when it cannot be written.</summary>
    public InputRecorder(string path)
    {
        file = new JsonLinesFile(path, "recording");
        var keys = Enum.GetValues<Key>();
        keyNames = new JsonEncodedText[keys.Length];
        for (int i = 0; i < keys.Length; i++) keyNames[(int)keys[i]] = JsonEncodedText.Encode(keys[i].ToString());
    }

    /// <summary>One frame's line: the frame number the run gives it, its raw frame time, the raw input and the screen size.</summary>
    public void Write(int frame, float dt, in InputFrame input, int screenWidth, int screenHeight)
    {
        var w = file.BeginLine();
        w.WriteStartObject();
        w.WriteNumber(FrameName, frame);
        w.WriteNumber(DtName, dt);
        Held(w, AxisName, input.axis, ref held.axis);
        Held(w, StickName, input.stick, ref held.stick);
        if (input.touchCount != held.touchCount) { w.WriteNumber(TouchCountName, input.touchCount); held.touchCount = input.touchCount; }
        Held(w, TouchXName, input.touchX, ref held.touchX);
        Held(w, TouchYName, input.touchY, ref held.touchY);
        Held(w, TouchDxName, input.touchDx, ref held.touchDx);
        Held(w, TouchDyName, input.touchDy, ref held.touchDy);
        if (screenWidth != heldWidth || screenHeight != heldHeight)
        {
            w.WriteStartArray(ScreenName);
            w.WriteNumberValue(screenWidth);
            w.WriteNumberValue(screenHeight);
            w.WriteEndArray();
            heldWidth = screenWidth;
            heldHeight = screenHeight;
        }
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
            w.WriteNumberValue(click.X);
            w.WriteNumberValue(click.Y);
            w.WriteEndArray();
        }
        w.WriteEndObject();
        file.EndLine();
    }

    void Held(Utf8JsonWriter w, JsonEncodedText name, float value, ref float held)
    {
        if (!float.IsFinite(value)) value = 0f;
        // Compared by bits, so a -0 is written as it came.
        if (BitConverter.SingleToInt32Bits(value) == BitConverter.SingleToInt32Bits(held)) return;
        w.WriteNumber(name, value);
        held = value;
    }

    public void Flush() => file.Flush();

    public void Dispose() => file.Dispose();
}
