using System.Runtime.InteropServices;

namespace Selvor.Desktop;

/// <summary>
/// Looks for a screen before the window library is asked for one: with no display, or with an
/// OpenGL older than the renderer needs, the library crashes the process inside window creation
/// instead of failing. So on Linux the display is opened here first (X11 through libX11, or a Wayland
/// socket), and on X11 an OpenGL 3.3 core context is made and thrown away by a short-lived copy of
/// the game (`--probe-gl`): a context made in this process leaves the GL driver in a state that
/// later turns a window destroyed from outside into a crash. Nothing of the game has
/// run yet, so a refusal leaves the data folder as it was. Other systems always have a screen
/// and a driver the library can use, so they are not probed.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>
    /// Starts looking for a screen when the run opens a window; null when it opens none (a bad
    /// command line is the host's to report) or the system is not probed. The copy of the game that
    /// probes X11 runs while the caller gets on with what needs no window.
    /// </summary>
    public static Task<string?>? Start(string[] args)
    {
        var options = HostOptions.Parse(args, out _);
        if (options == null || !options.OpensWindow || !OperatingSystem.IsLinux()) return null;
        return WhatIsMissing(Environment.GetEnvironmentVariable);
    }

    /// <summary>The one line printed, and exit code 1, when a run that needs a window cannot have one; else null.</summary>
    public static int? Refuse(Task<string?>? check)
    {
        string? missing = check?.GetAwaiter().GetResult();
        if (missing == null) return null;
        Console.Error.WriteLine("selvor: " + missing + "; --headless runs without a window");
        return 1;
    }

    /// <summary>Why no window can be opened here, or null when it can.</summary>
    internal static Task<string?> WhatIsMissing(Func<string, string?> env)
    {
        string? x = env("DISPLAY"), wayland = env("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland))
            return Task.FromResult<string?>("no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)");
        // The window library prefers Wayland where it can connect, and falls back to X11.
        if (!string.IsNullOrEmpty(wayland) && WaylandConnects()) return Task.FromResult<string?>(null);
        if (string.IsNullOrEmpty(x)) return Task.FromResult<string?>("cannot connect to the Wayland display '" + wayland + "'");
        return ProbeInCopy(x);
    }

    private static bool WaylandConnects()
    {
        if (!NativeLibrary.TryLoad("libwayland-client.so.0", out var lib)) return false;
        try
        {
            var connect = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(lib, "wl_display_connect");
            var disconnect = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "wl_display_disconnect");
            IntPtr display = connect(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            disconnect(display);
            return true;
        }
        finally { NativeLibrary.Free(lib); }
    }

    internal const string ProbeOption = "--probe-gl";

    /// <summary>
    /// Runs the display probe in a copy of this program (asking a copy of the game to open the X
    /// display and make the context; nothing of X is touched here); its one line of output is the
    /// reason, if any. The copy starts at once and is waited for by the task.
    /// </summary>
    private static Task<string?> ProbeInCopy(string name)
    {
        string? self = Environment.ProcessPath;
        if (self == null) return Task.FromResult<string?>(null);
        var start = new System.Diagnostics.ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as `dotnet game.dll`, the copy needs the game's own file too.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(DisplayCheck).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add(ProbeOption);
        System.Diagnostics.Process probe;
        try { probe = System.Diagnostics.Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception) { return Task.FromResult<string?>(null); } // cannot start a copy: let the window library try
        return Answer(probe, name);
    }

    private static Task<string?> Answer(System.Diagnostics.Process probe, string name) => Task.Run(() =>
    {
        using (probe)
        {
            var error = probe.StandardError.ReadToEndAsync();
            string answer = probe.StandardOutput.ReadToEnd().Trim();
            error.Wait();
            probe.WaitForExit();
            if (probe.ExitCode == 0) return null;
            return answer.Length > 0 ? answer.Replace("{display}", name) : "the display check ended with exit code " + probe.ExitCode + ", and " + GlNeeded;
        }
    });

    /// <summary>The copy's side: prints why the X display or OpenGL 3.3 is missing and exits 1, or exits 0.</summary>
    public static int ProbeGl()
    {
        string? missing = X11AndGlMissing();
        if (missing == null) return 0;
        Console.Out.WriteLine(missing);
        return 1;
    }

    private static string? X11AndGlMissing()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "no X11 library (libX11.so.6) to open the display '{display}'";
        var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        IntPtr display = open(IntPtr.Zero);
        if (display == IntPtr.Zero) return "cannot open the X display '{display}'";
        try { return GlMissing(x11, display); }
        finally { close(display); }
    }

    private const int GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfile = 1;
    private const string GlNeeded = "the game needs OpenGL 3.3 to draw";

    /// <summary>Makes the context the renderer will ask for (3.3 core) on the open display, and drops it.</summary>
    private static string? GlMissing(IntPtr x11, IntPtr display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "no OpenGL library (libGL.so.1), and " + GlNeeded;
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var setErrorHandler = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var procAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroy = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        int* want = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        IntPtr* configs = chooseConfig(display, defaultScreen(display), want, &count);
        if (configs == null || count == 0) return "the X display offers no OpenGL frame buffer, and " + GlNeeded;
        try
        {
            IntPtr createAddress;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createAddress = procAddress(name);
            if (createAddress == IntPtr.Zero) return "the display's OpenGL is older than 3.3, and " + GlNeeded;
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)createAddress;
            int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfile, 0 };
            // A refused version arrives as an X error, whose default handler would end the process.
            IntPtr previous = setErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreXError);
            IntPtr context;
            try
            {
                context = create(display, configs[0], IntPtr.Zero, 1, attributes);
                sync(display, 0);
            }
            finally { setErrorHandler(previous); }
            if (context == IntPtr.Zero) return "the display's OpenGL is older than 3.3, and " + GlNeeded;
            destroy(display, context);
            return null;
        }
        finally { free((IntPtr)configs); }
    }

    [UnmanagedCallersOnly]
    private static int IgnoreXError(IntPtr display, IntPtr error) => 0;
}
