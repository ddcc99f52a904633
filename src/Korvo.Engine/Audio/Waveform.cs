/*
 * Lists the wave shapes a caller can choose between.
 */
namespace Korvo.Engine.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Sawtooth,
}
