using Engine;

namespace Muro;

/// <summary>
/// Finishes a number of seconds of game time after it was made, then yields a computed result.
/// Game time follows the time scale: at scale 0 it never finishes.
/// </summary>
public class DelayAsyncTask<T> : IAsyncTask<T>
{
    private readonly float _time;
    private readonly float _delay;
    private Func<T>? _resulter;
    private T _result = default!;

    public DelayAsyncTask(Func<T> resulter, float delay = 0f)
    {
        _resulter = resulter ?? throw new ArgumentNullException(nameof(resulter), "結果轉換函式不能為空！");
        _time = Time.time;
        _delay = Math.Max(0f, delay);
    }

    public virtual bool finish => progress == 1f;

    public virtual float progress => _delay == 0f ? 1f : Math.Clamp((Time.time - _time) / _delay, 0f, 1f);

    public virtual string? error => null;

    /// <summary>The result function runs once, at the first read after the delay.</summary>
    public virtual T result
    {
        get
        {
            if (!finish) throw new InvalidOperationException("異步作業尚未完成，讀取結果前請先檢查 finish！");
            if (_resulter != null)
            {
                _result = _resulter();
                _resulter = null;
            }
            return _result;
        }
    }
}
