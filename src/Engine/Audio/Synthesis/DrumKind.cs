/*
 * Selects DrumInstrument's recipe and tail length; HiHat and Shaker share a branch.
 */
namespace Quarnel.Engine.Audio.Synthesis;

public enum DrumKind
{
    Kick,
    Snare,
    HiHat,
    Shaker,
}
