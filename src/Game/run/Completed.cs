/// <summary>Reads the outcome of a task a routine has already waited for.</summary>
public static class Completed
{
    /// <summary>The task's value when it ran to completion; default when it failed, was cancelled or is still running.</summary>
    public static T? ValueOf<T>(Task<T?> task) => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : default;
}
