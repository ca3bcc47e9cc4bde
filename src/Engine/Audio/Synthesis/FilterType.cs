/*
 * Selects BiquadFilter's coefficient formulas; LowPass is handled by the default branch.
 */
namespace Quarnel.Engine.Audio.Synthesis;

public enum FilterType
{
    LowPass,
    HighPass,
    BandPass,
}
