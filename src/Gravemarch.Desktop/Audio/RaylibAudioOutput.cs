using Gravemarch.Engine;
using Raylib_cs;

namespace Gravemarch.Desktop.Audio;

/// <summary>
/// Streams the engine's mix to the sound device: one stereo float stream, refilled from
/// <see cref="AudioSystem.Mix"/> whenever the device has played a buffer. Without a usable
/// device it does nothing and the engine keeps its own clock, so a run on a machine with no
/// sound (CI, a bare X server) behaves exactly like a headless one.
/// </summary>
/// <remarks>Main thread only: <see cref="Update"/> runs in the frame loop, so no locks are needed.</remarks>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int OutputRate = 44100;

    /// <summary>
    /// Frames per half of the device's double buffer: about 46 ms, enough to ride over a slow
    /// frame without a gap, short enough that a click sounds with the press.
    /// </summary>
    public const int FramesPerBuffer = 2048;

    private readonly GameHost host;
    private readonly float[] buffer = new float[FramesPerBuffer * 2];
    private AudioStream stream;
    private bool started;
    private bool ownsDevice;

    public RaylibAudioOutput(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
    }

    public int sampleRate => OutputRate;

    public bool isStreaming => started;

    /// <summary>Opens the device and starts streaming; false (and silent) when there is no device.</summary>
    public bool Start()
    {
        if (started) return true;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                ownsDevice = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                ownsDevice = false;
                return false;
            }
            Raylib.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            stream = Raylib.LoadAudioStream(OutputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                CloseDevice();
                return false;
            }
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        started = true;
        host.GetSystem<AudioSystem>().output = this;
        // Both halves of the double buffer start empty.
        Update();
        Raylib.PlayAudioStream(stream);
        return true;
    }

    /// <summary>Call once per frame after the host's tick: refills every half the device has finished.</summary>
    public void Update()
    {
        if (!started) return;
        var system = host.GetSystem<AudioSystem>();
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            system.Mix(buffer, OutputRate);
            Submit();
        }
    }

    private unsafe void Submit()
    {
        fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, FramesPerBuffer);
    }

    /// <summary>Stops streaming and closes the device if this output opened it; the engine goes back to its own clock.</summary>
    public void Stop()
    {
        if (!started) return;
        started = false;
        var system = host.GetSystem<AudioSystem>();
        if (ReferenceEquals(system.output, this)) system.output = null;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        stream = default;
        CloseDevice();
    }

    private void CloseDevice()
    {
        if (!ownsDevice) return;
        ownsDevice = false;
        Raylib.CloseAudioDevice();
    }

    public void Dispose() => Stop();
}
