/// <summary>The four inputs of a run for one frame.</summary>
public readonly record struct RunInputs(bool Go, bool Stop, bool TiltForwards, bool TiltBackwards);
