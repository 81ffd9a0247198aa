using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace BareSdl;

/// <summary>
/// The yardstick for the window host: a bare SDL3 window that draws one frame, prints the time from
/// process start to that frame, and then either exits, or (with --idle) waits for events until
/// closed, or (with --frames N) draws N more frames and prints the longest one after the first 30's thread CPU time.
/// </summary>
public static unsafe partial class Program
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    // The first frames warm the renderer up, as the program's loading screen does before any press.
    private const int WarmUpFrames = 30;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static double ThreadCpuMilliseconds() =>
        ClockGetTime(ThreadCpuClock, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : 0;

    [SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The first frame is measured from the process's start, which .NET gives only as a local wall-clock time.")]
    public static int Main(string[] args)
    {
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Console.Error.WriteLine($"SDL could not start: {SDL_GetError()}");
            return 1;
        }

        SDL_Window* window;
        SDL_Renderer* renderer;
        if (!SDL_CreateWindowAndRenderer("BareSdl", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY, &window, &renderer))
        {
            Console.Error.WriteLine($"SDL could not open a window: {SDL_GetError()}");
            return 1;
        }

        SDL_SetRenderDrawColorFloat(renderer, 0.125f, 0.14f, 0.17f, 1);
        SDL_RenderClear(renderer);
        SDL_RenderPresent(renderer);
        var elapsed = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Error.WriteLine($"first frame after {elapsed:F0} ms");

        var framesAt = Array.IndexOf(args, "--frames");
        if (framesAt >= 0 && framesAt + 1 < args.Length && int.TryParse(args[framesAt + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames))
        {
            var longest = 0.0;
            var box = new SDL_FRect { x = 40, y = 40, w = 200, h = 120 };
            for (var i = 0; i < frames; i++)
            {
                var start = ThreadCpuMilliseconds();
                SDL_SetRenderDrawColorFloat(renderer, 0.125f, 0.14f, 0.17f, 1);
                SDL_RenderClear(renderer);
                box.x = 40 + (i % 200);
                SDL_SetRenderDrawColorFloat(renderer, 0.9f, 0.7f, 0.2f, 1);
                SDL_RenderFillRect(renderer, &box);
                SDL_RenderPresent(renderer);
                if (i >= WarmUpFrames)
                {
                    longest = Math.Max(longest, ThreadCpuMilliseconds() - start);
                }
            }

            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"longest frame {longest:F2} ms"));
        }

        if (args.Contains("--idle"))
        {
            SDL_Event e;
            while (SDL_WaitEvent(&e))
            {
                if (e.type == (uint)SDL_EventType.SDL_EVENT_QUIT)
                {
                    break;
                }
            }
        }

        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
        return 0;
    }
}

[StructLayout(LayoutKind.Sequential)]
internal readonly struct TimeSpec
{
    public readonly long Seconds;
    public readonly long Nanoseconds;
}
