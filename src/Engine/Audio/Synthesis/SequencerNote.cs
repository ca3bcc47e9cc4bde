/*
 * Places a note on a step; steps outside the loop wrap round.
 */
namespace Quarnel.Engine.Audio.Synthesis;

public readonly record struct SequencerNote(int Step, int MidiNote, float LengthSteps, float Velocity);
