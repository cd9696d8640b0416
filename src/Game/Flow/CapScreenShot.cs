using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Tasks;

namespace Fletch.Game.Flow;

/// <summary>
/// The screenshot key: each press of C saves the screen as a PNG named from the screen size and
/// the game clock since the game started, across "Next" ("1080X1920 1234.png" at 12.345 s), in
/// any game state, paused or not.
/// </summary>
public sealed class CapScreenShot : Component
{
    protected override void OnUpdate()
    {
        if (!scene.input.GetKeyDown(Key.C)) return;
        // On real time, so a press while the game is paused captures the paused frame.
        StartTask(CaptureAtFrameEnd(FileName()), TaskClock.Unscaled);
    }

    /// <summary>Width, "X", height, a space, the game's seconds so far in hundredths rounded down, ".png".</summary>
    string FileName()
    {
        long hundredths = (long)MathF.Floor((scene.clockBefore + Time.time) * 100f);
        return string.Create(CultureInfo.InvariantCulture, $"{scene.screen.width}X{scene.screen.height} {hundredths}.png");
    }

    // The picture is taken once this frame has been drawn; a file that cannot be written is one log line.
    IEnumerator<Wait> CaptureAtFrameEnd(string fileName)
    {
        yield return Wait.EndOfFrame;
        if (!scene.screenCapture.Capture(fileName, out var error)) Log.Error(error);
    }
}
