using Football.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Football.Desktop;

/// <summary>
/// Plays the game's mix through raylib: the device-free <see cref="AudioMix"/> follows the scene each frame and
/// renders into one stream, whose buffers are refilled as the device finishes them, so loops run on sample by
/// sample and the limiter sees the whole sum. With no sound device it stays silent.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    /// <summary>Samples per stream buffer: about 46 ms, two of them queued, enough to ride out a slow frame.</summary>
    const int BufferSamples = 1024;
    const int Rate = 22050;

    readonly bool ready;
    readonly AudioMix mix = new(Rate);
    readonly float[] block = new float[BufferSamples];
    AudioStream stream;

    public bool Ready => ready;

    public AudioPlayer(bool enable)
    {
        if (!enable) return;
        InitAudioDevice();
        ready = IsAudioDeviceReady();
        if (!ready) { Log.Info("no sound device: running silent"); return; }
        SetAudioStreamBufferSizeDefault(BufferSamples);
        stream = LoadAudioStream(Rate, 32, 1);
        // Both buffers start full of silence; the first frame's mix follows.
        PlayAudioStream(stream);
    }

    public void Update(Engine engine)
    {
        if (!ready) return;
        mix.Follow(engine);
        // The device asks for a buffer whenever it has played one; after a stall both may be waiting.
        for (int i = 0; i < 2 && IsAudioStreamProcessed(stream); i++)
        {
            mix.Render(block);
            fixed (float* p = block) UpdateAudioStream(stream, p, BufferSamples);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        StopAudioStream(stream);
        UnloadAudioStream(stream);
        CloseAudioDevice();
    }
}
