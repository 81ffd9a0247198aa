using System.Diagnostics;
using SDL;
using static SDL.SDL3;

namespace BareSdl;

/// <summary>
/// The yardstick for the window host: a bare SDL3 window that draws one frame, prints the time from
/// process start to that frame, and then either exits or (with --idle) waits for events until closed.
/// </summary>
public static unsafe class Program
{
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
