using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Nexo.Raylib.AudioOut;

/// <summary>The sound card through raylib. Without one the game runs silent; that is said once.</summary>
internal sealed unsafe class AudioDevice : IDisposable
{
    private bool _open;

    public AudioDevice()
    {
        QuietAlsa();
        try
        {
            RL.InitAudioDevice();
            _open = RL.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _open = false;
        }
        if (!_open) Log.Warning("No audio device could be opened; the game runs silent.");
    }

    public bool IsReady => _open;

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        RL.CloseAudioDevice();
    }

    // ALSA prints a screenful of its own errors when a machine has no sound card; the one line
    // above says all the player needs to know.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            snd_lib_error_set_handler(&IgnoreAlsaError);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA at all: nothing will talk.
        }
    }

    // The handler is variadic in C; the arguments after the format are left unread.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);
}
