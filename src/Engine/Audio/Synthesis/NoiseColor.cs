/*
 * Selects how Noise.Next shapes its white samples; White leaves them unchanged.
 */
namespace Quarnel.Engine.Audio.Synthesis;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}
