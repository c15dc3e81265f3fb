using System.Collections;
using Engine;

namespace Muro;

/// <summary>Typed results and routine waits for tasks and engine operations.</summary>
public static class AsyncTaskExtension
{
    /// <summary>The typed result, without checking finish or error.</summary>
    public static T GetResult<T>(this IAsyncTask task) => ((IAsyncTask<T>)task).result;

    /// <summary>
    /// Keeps a routine waiting while the task has not finished. With <paramref name="exception"/>
    /// an error ends the waiting routine with an operation-cancelled error carrying the text.
    /// </summary>
    public static IEnumerator GetYieldable(this IAsyncTask task, bool exception = false)
    {
        ArgumentNullException.ThrowIfNull(task);
        return Wait(task, exception);
    }

    /// <summary>
    /// The task, ending with <paramref name="error"/> once <paramref name="seconds"/> of real time
    /// have passed since this call without it finishing (0 or less: no limit). A waiter on a step
    /// that never answers still ends; the step itself is not stopped.
    /// </summary>
    public static IAsyncTask<T> WithTimeout<T>(this IAsyncTask<T> task, float seconds, string error = WwwAsyncTask<object>.TimeoutError)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (seconds <= 0f) return task;
        var limit = Time.realtimeSinceStartupAsDouble + seconds;
        // Once given up, it stays given up: a late answer does not change what a waiter saw.
        var over = false;
        bool Over() => over || (over = !task.finish && Time.realtimeSinceStartupAsDouble > limit);
        return new AdaptAsyncTask<T>(task, () => task.result)
        {
            finisher = () => task.finish || Over(),
            errorer = () => Over() ? error : task.error,
        };
    }

    /// <summary>The untyped form of <see cref="WithTimeout{T}"/>.</summary>
    public static IAsyncTask WithTimeout(this IAsyncTask task, float seconds, string error = WwwAsyncTask<object>.TimeoutError)
    {
        ArgumentNullException.ThrowIfNull(task);
        return new AdaptAsyncTask<object?>(task).WithTimeout(seconds, error);
    }

    /// <summary>Keeps a routine waiting until the operation is done.</summary>
    public static IEnumerator GetYieldable(this AsyncOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return Wait(operation);
    }

    // Nested iterators run inline, so a finished task costs no frame and a throw ends the routine.
    private static IEnumerator Wait(IAsyncTask task, bool exception)
    {
        while (true)
        {
            if (exception && task.error != null) throw new OperationCanceledException(task.error);
            if (task.finish) yield break;
            yield return null;
        }
    }

    private static IEnumerator Wait(AsyncOperation operation)
    {
        while (!operation.isDone) yield return null;
    }
}
