using Quarnel.Engine;

namespace Quarnel.Core;

/// <summary>Turns awaitable work into per-frame waits for routines.</summary>
public static class Threading
{
    /// <summary>A wait that lasts while <paramref name="operation"/> has neither completed nor failed.</summary>
    public static YieldInstruction Await(Task operation) => new WaitForTask(operation);
}
