namespace Gravemarch.Engine;

/// <summary>
/// A sound device backend. It pulls mixed frames with <see cref="AudioSystem.Mix"/>; while it
/// reports <see cref="isStreaming"/>, the frames it pulls are the clock of every voice.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Frames per second the device plays.</summary>
    int sampleRate { get; }

    /// <summary>True while the device is open and pulling frames.</summary>
    bool isStreaming { get; }
}

/// <summary>One clip sounding on one source.</summary>
internal sealed class AudioVoice
{
    public AudioSource source = null!;
    public AudioClip clip = null!;
    /// <summary>Position in clip frames (fractional: pitch and resampling step between frames).</summary>
    public double position;
    public float volumeScale;
    public bool oneShot;
    public bool paused;
    public bool finished;
}

/// <summary>
/// The voices of one host and their mixer. Voices run on real time: with no streaming
/// output (headless runs and tests) each frame advances them by the frame's unscaled time,
/// so a clip reports playing for exactly its length; with a streaming output the frames it
/// pulls advance them instead, so what is heard and what <see cref="AudioSource.isPlaying"/>
/// says agree.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> voices = new(64);
    private readonly Stack<AudioVoice> spare = new();
    internal float listenerVolume = 1f;
    internal bool listenerPaused;
    internal readonly float[] channelVolume = [1f, 1f];

    /// <summary>Early, so sounds started in a frame have not yet advanced in it.</summary>
    public override int order => -900;

    /// <summary>The device backend, if any.</summary>
    public IAudioOutput? output { get; set; }

    /// <summary>Voices currently held (playing or paused).</summary>
    public int activeVoiceCount => voices.Count;

    private bool streaming => output is { isStreaming: true };

    internal AudioVoice Add(AudioSource source, AudioClip clip, float volumeScale, bool oneShot)
    {
        var v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.source = source;
        v.clip = clip;
        v.position = 0;
        v.volumeScale = volumeScale;
        v.oneShot = oneShot;
        v.paused = false;
        v.finished = false;
        voices.Add(v);
        if (oneShot) source.oneShotCount++;
        return v;
    }

    internal void Remove(AudioVoice voice)
    {
        int i = voices.IndexOf(voice);
        if (i < 0) return;
        voices.RemoveAt(i);
        Release(voice, notify: true);
    }

    internal void RemoveAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!ReferenceEquals(v.source, source)) continue;
            voices.RemoveAt(i);
            Release(v, notify: false);
        }
    }

    internal void PauseOneShots(AudioSource source, bool paused)
    {
        foreach (var v in voices)
        {
            if (v.oneShot && ReferenceEquals(v.source, source)) v.paused = paused;
        }
    }

    private void Release(AudioVoice v, bool notify)
    {
        if (notify)
        {
            var s = v.source;
            if (v.oneShot) s.oneShotCount = Math.Max(0, s.oneShotCount - 1);
            else if (ReferenceEquals(s.mainVoice, v)) s.mainVoice = null;
        }
        v.source = null!;
        v.clip = null!;
        spare.Push(v);
    }

    private bool Held(AudioVoice v) => v.paused || (listenerPaused && !v.source.ignoreListenerPause);

    protected internal override void EarlyUpdate()
    {
        if (!streaming) Advance(host.time.unscaledDeltaTime);
    }

    /// <summary>Moves every running voice on by <paramref name="seconds"/> without producing sound.</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0 || voices.Count == 0) return;
        foreach (var v in voices)
        {
            if (v.source.destroyed) { v.finished = true; continue; }
            if (Held(v)) continue;
            v.position += seconds * (double)v.clip.frequency * v.source.pitch;
            WrapOrFinish(v);
        }
        Sweep();
    }

    private static void WrapOrFinish(AudioVoice v)
    {
        int n = v.clip.samples;
        // The same tolerance as the frame clock, so 50 frames of 0.02 s play a one-second clip out.
        if (v.position < n - v.clip.frequency * 1e-5) return;
        if (!v.oneShot && v.source.loop && n > 0) v.position %= n;
        else v.finished = true;
    }

    private void Sweep()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (!v.finished) continue;
            voices.RemoveAt(i);
            Release(v, notify: true);
        }
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (interleaved left/right frames at <paramref name="sampleRate"/>)
    /// with the sum of every running voice, each at source volume × one-shot scale × channel volume
    /// × listener volume, clamped to [-1, 1], and advances the voices by the frames written.
    /// </summary>
    public void Mix(Span<float> stereo, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (stereo.Length % 2 != 0) throw new ArgumentException("the buffer holds whole stereo frames", nameof(stereo));
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        foreach (var v in voices)
        {
            if (v.source.destroyed) { v.finished = true; continue; }
            if (Held(v)) continue;
            MixVoice(v, stereo, frames, sampleRate);
        }
        Sweep();
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            stereo[i] = x > 1f ? 1f : x < -1f ? -1f : float.IsNaN(x) ? 0f : x;
        }
    }

    private void MixVoice(AudioVoice v, Span<float> stereo, int frames, int sampleRate)
    {
        var s = v.source;
        var clip = v.clip;
        float gain = s.mute ? 0f : s.volume * (v.oneShot ? v.volumeScale : 1f) * channelVolume[(int)s.channel] * listenerVolume;
        double step = clip.frequency * (double)s.pitch / sampleRate;
        bool loop = !v.oneShot && s.loop;
        int n = clip.samples;
        if (n == 0) { v.finished = true; return; }
        if (gain <= 0f)
        {
            // Silent voices keep their place in time.
            v.position += step * frames;
            WrapOrFinish(v);
            return;
        }
        float pan = s.panStereo;
        float gl = gain * (pan > 0 ? 1f - pan : 1f), gr = gain * (pan < 0 ? 1f + pan : 1f);
        var data = clip.rawData;
        int ch = clip.channels;
        double pos = v.position;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) { v.finished = true; break; }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            bool hasNext = i1 < n || loop;
            if (i1 >= n) i1 = 0;
            float l, r;
            if (ch == 1)
            {
                float a = data[i0], b = hasNext ? data[i1] : 0f;
                l = r = a + (b - a) * frac;
            }
            else
            {
                float al = data[i0 * 2], ar = data[i0 * 2 + 1];
                float bl = hasNext ? data[i1 * 2] : 0f, br = hasNext ? data[i1 * 2 + 1] : 0f;
                l = al + (bl - al) * frac;
                r = ar + (br - ar) * frac;
            }
            stereo[f * 2] += l * gl;
            stereo[f * 2 + 1] += r * gr;
            pos += step;
        }
        v.position = pos;
        if (!v.finished) WrapOrFinish(v);
    }
}
