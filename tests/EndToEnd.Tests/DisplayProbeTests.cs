using System.Diagnostics;
using System.Runtime.InteropServices;
using ZombieSiege.Desktop;

namespace ZombieSiege.EndToEnd.Tests;

/// <summary>
/// What is checked before the window opens. The window library goes on after a window that failed
/// to open and dies on its first OpenGL call, so a display it cannot use must be found first, and
/// the check must leave a good display ready for the window.
/// </summary>
public class DisplayProbeTests
{
    /// <summary>An X server of our own; a connection is held open so it never starts over while a test runs.</summary>
    private sealed unsafe class XServer : IDisposable
    {
        private readonly Process _process;
        private readonly nint _x;
        private nint _held;
        private readonly delegate* unmanaged<byte*, nint> _open;
        private readonly delegate* unmanaged<nint, int> _close;
        public readonly string Name;

        private XServer(nint x, string options)
        {
            _x = x;
            _open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x, "XOpenDisplay");
            _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x, "XCloseDisplay");
            int number = Random.Shared.Next(200, 30000);
            Name = ":" + number;
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in $"{Name} -screen 0 640x480x24 -nolisten tcp {options}".Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
            _process = Process.Start(psi)!;
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while ((_held = Open()) == 0 && DateTime.UtcNow < deadline && !_process.HasExited) Thread.Sleep(20);
            if (_held != 0) return;
            if (!_process.HasExited) _process.Kill();
            Assert.Fail($"Xvfb {Name} did not start");
        }

        public static XServer? Start(string options = "") =>
            GameProcess.OnPath("Xvfb") && NativeLibrary.TryLoad("libX11.so.6", out var x) ? new XServer(x, options) : null;

        public nint Open()
        {
            fixed (byte* z = System.Text.Encoding.UTF8.GetBytes(Name + "\0")) return _open(z);
        }

        public void Close(nint display) => _close(display);

        /// <summary>Lets go of the held connection: the next last client to leave makes the server start over.</summary>
        public void LetGo()
        {
            if (_held != 0) _close(_held);
            _held = 0;
        }

        public void Dispose()
        {
            LetGo();
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
            NativeLibrary.Free(_x);
        }
    }

    [Fact]
    public void The_window_can_connect_right_after_the_check()
    {
        using var server = XServer.Start();
        if (server == null) return;
        server.LetGo();
        int refused = 0;
        for (int i = 0; i < 30; i++)
        {
            // The server may be starting over after the last round's connections closed.
            var wait = DateTime.UtcNow.AddSeconds(10);
            while (DisplayProbe.Problem(server.Name) is { } problem)
            {
                Assert.True(DateTime.UtcNow < wait, problem);
                Thread.Sleep(20);
            }
            var window = server.Open();
            if (window == 0) refused++;
            else server.Close(window);
            DisplayProbe.Release();
        }
        Assert.Equal(0, refused);
    }

    [Theory]
    [InlineData("-extension GLX", null, "GLX")]
    [InlineData("", "2.1", "OpenGL 3.3")]
    public void A_display_without_OpenGL_3_3_is_one_line_not_a_crash(string options, string? glVersion, string named)
    {
        using var server = XServer.Start(options);
        if (server == null) return;
        using var dir = new TempDir();
        var r = GameProcess.Run(new[] { "--data-dir", dir.File("data"), "--frames", "5" },
            env: new Dictionary<string, string?> { ["DISPLAY"] = server.Name, ["WAYLAND_DISPLAY"] = null, ["MESA_GL_VERSION_OVERRIDE"] = glVersion });
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}: {r.Err}");
        var line = Assert.Single(r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line);
        Assert.Contains("--headless", line);
    }
}
