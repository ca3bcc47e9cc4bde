namespace Quarnel.Tests.Run;

/// <summary>Inputs set by a test in place of keys and pedals.</summary>
public sealed class ScriptedInput : IRunInput
{
    public RunInputs Inputs;

    public RunInputs Read() => Inputs;
}
