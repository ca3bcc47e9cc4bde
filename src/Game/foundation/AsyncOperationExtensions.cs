using Quarnel.Engine;

namespace Core;

/// <summary>Engine operations as awaitable tasks.</summary>
public static class AsyncOperationExtensions
{
    /// <summary>Completes with true once the scene load is done.</summary>
    public static async Task<bool> Task(this SceneLoadOperation operation)
    {
        await operation.Task;
        return true;
    }

    /// <summary>Completes with the loaded asset when it is a <typeparamref name="T"/>, else with none.</summary>
    public static async Task<T?> Task<T>(this Task<object?> request) where T : class => await request as T;
}
