using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using AddonCourier.Desktop.Devices;
using SDL;
using static SDL.SDL3;

namespace AddonCourier.Desktop.Sdl;

/// <summary>Audio: the default playback device as a stream fed by the mixer.</summary>
internal sealed unsafe partial class SdlAdapter
{
    private static bool alsaQuieted;
    private SDL_AudioStream* audioStream;
    private GCHandle audioHandle;

    /// <summary>Opens the default playback device as a mono float stream fed by <paramref name="mixer"/>.</summary>
    public bool OpenAudio(OneShotMixer mixer, out string error)
    {
        QuietAlsa();
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            error = SDL_GetError() ?? "no audio";
            return false;
        }

        var spec = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = mixer.SampleRate };
        audioHandle = GCHandle.Alloc(mixer);
        audioStream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &spec, &FillAudio, GCHandle.ToIntPtr(audioHandle));
        if (audioStream == null)
        {
            error = SDL_GetError() ?? "no audio device";
            audioHandle.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return false;
        }

        SDL_ResumeAudioStreamDevice(audioStream);
        error = "";
        return true;
    }

    // Without a sound card, libasound prints a line of its own to standard error for each step of
    // its configuration that fails (nine of them); SDL's error says the same, once. The library is
    // kept loaded, so SDL's own load of it finds the handler in place.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || alsaQuieted)
        {
            return;
        }

        alsaQuieted = true;
        if (NativeLibrary.TryLoad("libasound.so.2", out var alsa) && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&DropAlsaError);
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void DropAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FillAudio(nint userdata, SDL_AudioStream* stream, int additionalAmount, int totalAmount)
    {
        if (additionalAmount <= 0)
        {
            return;
        }

        var mixer = (OneShotMixer)GCHandle.FromIntPtr(userdata).Target!;
        var samples = additionalAmount / sizeof(float);
        const int chunk = 1024;
        var buffer = stackalloc float[chunk];
        while (samples > 0)
        {
            var count = Math.Min(samples, chunk);
            var span = new Span<float>(buffer, count);
            mixer.Mix(span);
            SDL_PutAudioStreamData(stream, (nint)buffer, count * sizeof(float));
            samples -= count;
        }
    }
}
