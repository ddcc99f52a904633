namespace Korvo.Engine.Audio;

/// <summary>
/// Plays what the engine mixes: each sound is a voice with an id; the engine works out its gain, pan and pitch
/// every frame and tells the device. A backend without a device simply does nothing.
/// </summary>
public interface IAudioBackend
{
    void Start(int voice, AudioClip clip, VoiceMix mix, bool loop);

    /// <summary>The mix of a playing voice changed (a moving source, a new volume or pitch).</summary>
    void Update(int voice, VoiceMix mix);

    void Pause(int voice, bool paused);

    /// <summary>Cut the voice now.</summary>
    void Stop(int voice);

    /// <summary>The voice ran to its end by the engine's clock; the device may let it finish and reuse it.</summary>
    void Ended(int voice);

    /// <summary>Once a frame after the mixes were sent (devices that stream sound refill their buffers here).</summary>
    void EndFrame()
    {
    }
}
