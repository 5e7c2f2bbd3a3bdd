using System.Diagnostics;
using System.Runtime.InteropServices;
using ZombieSiege.Desktop;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>
/// The check made before the window opens must leave the display ready for it: an X server that
/// loses its last client starts over, and a window opened in that moment is refused (the window
/// library then dies on its first OpenGL call).
/// </summary>
public class DisplayProbeTests
{
    [Fact]
    public unsafe void The_window_can_connect_right_after_the_check()
    {
        if (!GameProcess.OnPath("Xvfb") || !NativeLibrary.TryLoad("libX11.so.6", out var x)) return;
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x, "XCloseDisplay");
        int number = Random.Shared.Next(200, 30000);
        using var server = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { ":" + number, "-screen", "0", "640x480x24", "-nolisten", "tcp" },
            RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        })!;
        try
        {
            string name = ":" + number;
            var nameZ = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            int refused = 0;
            for (int i = 0; i < 30; i++)
            {
                // The server is starting, or starting over after the last round's connections closed.
                var wait = DateTime.UtcNow.AddSeconds(10);
                while (DisplayProbe.Problem(name) is { } problem)
                {
                    Assert.True(DateTime.UtcNow < wait, problem);
                    Thread.Sleep(20);
                }
                nint window;
                fixed (byte* z = nameZ) window = open(z);
                if (window == 0) refused++;
                else close(window);
                DisplayProbe.Release();
            }
            Assert.Equal(0, refused);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            NativeLibrary.Free(x);
        }
    }
}
