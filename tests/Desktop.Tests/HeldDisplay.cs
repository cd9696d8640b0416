using System.Runtime.CompilerServices;
using Fletch.Desktop.Platform;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Holds one connection to the X display for as long as the tests run. An X server started
/// without -noreset (xvfb-run starts it so) resets whenever its last client leaves, and a client
/// that connects during the reset fails: the game then says there is no display, or raylib ends
/// its process with a native fault. The tests start windows and xdotool runs one after another
/// and side by side; with this connection the server never runs out of clients between them.
/// </summary>
public static class HeldDisplay
{
    static DisplayCheck connection;

    [ModuleInitializer]
    internal static void Hold()
    {
        // Without a display there is nothing to hold; the window tests skip.
        connection = new DisplayCheck();
        if (connection.Problem() != null) connection = null;
    }
}
