using System.Collections;
using Engine;

namespace Muro;

/// <summary>
/// Runs step factories one after another on the global runner and stops at the first error.
/// A factory runs only when its turn comes, so it can read earlier steps from the queue.
/// Nothing cancels a queue: it outlives scene changes.
/// </summary>
public class QueueAsyncTask<T> : IAsyncTask<T>
{
    public Func<QueueAsyncTask<T>, T>? resulter;
    private readonly IAsyncTask?[] _tasks;
    private readonly Func<QueueAsyncTask<T>, IAsyncTask>[] _factories;
    // A factory that threw or gave no task; without it the queue would never finish.
    private string? _failure;

    /// <summary>Starts the first step before returning.</summary>
    public QueueAsyncTask(params Func<QueueAsyncTask<T>, IAsyncTask>[]? tasks)
    {
        if (tasks == null || tasks.Length == 0) throw new ArgumentNullException(nameof(tasks), "沒有人來排隊呀！");
        if (tasks.Contains(null)) throw new ArgumentNullException(nameof(tasks), "請不要用假人來排隊！");
        _factories = tasks;
        _tasks = new IAsyncTask?[tasks.Length];
        Routines.StartGlobal(Run());
    }

    /// <summary>The task of the step most recently started; null before the first.</summary>
    public IAsyncTask? current { get; private set; }

    /// <summary>The task of a step, null while that step has not started.</summary>
    public IAsyncTask? this[int index] => _tasks[index];

    public virtual bool finish => error != null || _tasks[^1]?.finish == true;

    /// <summary>The mean over all steps, a step not yet started counting 0.</summary>
    public virtual float progress
    {
        get
        {
            var sum = 0f;
            foreach (var task in _tasks) sum += task?.progress ?? 0f;
            return sum / _tasks.Length;
        }
    }

    public virtual string? error => _failure ?? current?.error;

    public virtual T result => resulter != null ? resulter(this) : default!;

    private IEnumerator Run()
    {
        for (var i = 0; i < _factories.Length; i++)
        {
            IAsyncTask? task;
            try { task = _factories[i](this); }
            catch (Exception e)
            {
                Fail(e.Message, e);
                yield break;
            }
            if (task == null)
            {
                var message = "第 " + i + " 號排隊的人葛屁了！";
                Fail(message, new ArgumentNullException("tasks", message));
                yield break;
            }
            current = task;
            _tasks[i] = task;
            while (!task.finish) yield return null;
            if (task.error != null) yield break;
        }
    }

    private void Fail(string message, Exception e)
    {
        _failure = message;
        Log.Exception(e);
    }
}
