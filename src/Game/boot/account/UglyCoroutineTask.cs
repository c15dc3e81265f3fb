using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// The base of the account tasks: a routine on the global runner does the work, so the task
/// outlives scenes and the account manager's own routines. It has finished when it has an error
/// or a result other than <see cref="invalidResult"/>.
/// </summary>
public abstract class UglyCoroutineTask<T> : IAsyncTask<T>
{
    /// <summary>The result that means not finished (the default of T).</summary>
    public readonly T invalidResult = default!;

    /// <summary>The client in use when the task was made.</summary>
    public readonly AccountClient client;

    /// <summary>Seconds of real time one client step may take before the task gives up on it ("NetworkTimeout").</summary>
    public readonly float stepTimeout;

    protected UglyCoroutineTask()
    {
        var manager = AccountManager.instance;
        client = manager?.client
            ?? throw new ArgumentNullException(nameof(client), "無有效的帳號存取客戶端！");
        stepTimeout = manager!.stepTimeout;
        result = invalidResult;
    }

    public string? error { get; protected set; }

    public T result { get; protected set; }

    public bool finish => error != null || !EqualityComparer<T>.Default.Equals(result, invalidResult);

    public float progress => finish ? 1f : 0.5f;

    /// <summary>A client step as the task waits for it: one that does not answer in time ends with "NetworkTimeout".</summary>
    protected IAsyncTask<TStep> Step<TStep>(IAsyncTask<TStep> step) => step.WithTimeout(stepTimeout);

    /// <inheritdoc cref="Step{TStep}"/>
    protected IAsyncTask Step(IAsyncTask step) => step.WithTimeout(stepTimeout);

    /// <summary>Takes over the error of a finished step; true when it failed.</summary>
    protected bool Fails(IAsyncTask step)
    {
        if (step.error == null) return false;
        error = step.error;
        return true;
    }

    /// <summary>
    /// Starts the task's routine on the global runner. A step that throws ends the task with the
    /// exception's message as its error (and the exception in the log), so every task finishes.
    /// </summary>
    protected void StartRoutine(IEnumerator routine) => Routines.StartGlobal(Guard(routine));

    private IEnumerator Guard(IEnumerator routine)
    {
        while (true)
        {
            object? current;
            try
            {
                if (!routine.MoveNext()) yield break;
                current = routine.Current;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                error = e.Message;
                yield break;
            }
            yield return current;
        }
    }
}
