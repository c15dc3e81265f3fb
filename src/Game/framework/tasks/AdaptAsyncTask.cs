namespace Muro;

/// <summary>
/// A task made of optional functions over an optional inner task; the way any code wraps or
/// reshapes a task. Made with nothing set it is a finished success with a default result.
/// Every property is recomputed at each read.
/// </summary>
public class AdaptAsyncTask<T> : IAsyncTask<T>
{
    public IAsyncTask? fallback;
    public Func<bool>? finisher;
    public Func<float>? progressor;
    public Func<string?>? errorer;
    public Func<T>? resulter;

    public AdaptAsyncTask(IAsyncTask? fallback = null, Func<T>? resulter = null)
    {
        this.fallback = fallback;
        this.resulter = resulter;
    }

    public virtual bool finish => finisher != null ? finisher() : fallback == null || fallback.finish;

    public virtual float progress =>
        progressor != null ? progressor() : fallback != null ? fallback.progress : finish ? 1f : 0.5f;

    public virtual string? error => errorer != null ? errorer() : fallback?.error;

    public virtual T result => resulter != null ? resulter() : default!;
}
