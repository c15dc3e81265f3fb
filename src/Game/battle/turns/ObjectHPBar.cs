using System.Collections;
using Engine;

/// <summary>
/// Animates the fill of the image on its object toward an HP ratio in steps of 0.05, ending exactly
/// on the ratio. Each call starts its own routine.
/// </summary>
public class ObjectHPBar : Behaviour
{
    private const double _STEP = 0.05;

    // Steps are worked out from the start each time (start ± k × step), so no error builds up and a
    // step that lands on the ratio itself is not drawn twice.
    private const int _DIGITS = 6;

    /// <summary>Fills the bar from empty up to <paramref name="NowHP"/> / <paramref name="MaxHP"/>, a step a frame.</summary>
    public void CheckHP(int MaxHP, int NowHP)
    {
        StartRoutine(Fill(0, Ratio(NowHP, MaxHP), true, 0.0001f));
    }

    /// <summary>Moves the bar from <paramref name="BeforeHP"/> / <paramref name="MaxHP"/> to <paramref name="NowHP"/> / <paramref name="MaxHP"/>, 0.008 s a step.</summary>
    public void GetHp(int MaxHP, int NowHP, int BeforeHP)
    {
        Log.Info("現在最大血量為" + MaxHP + "當前血量為" + NowHP);
        var ratio = Ratio(NowHP, MaxHP);
        var before = Ratio(BeforeHP, MaxHP);
        if (before == ratio) return;
        StartRoutine(Fill(before, ratio, before < ratio, 0.008f));
    }

    // From the start toward the ratio while the value has not reached it, then the ratio itself.
    private IEnumerator Fill(double from, double to, bool up, float wait)
    {
        var image = GetComponent<Image>() ?? throw new InvalidOperationException("血條物件沒有圖片：" + name);
        var sign = up ? 1 : -1;
        var end = Math.Round(to, _DIGITS);
        for (var k = 0; ; k++)
        {
            var value = Math.Round(from + sign * _STEP * k, _DIGITS);
            if (up ? value >= end : value <= end) break;
            image.fillAmount = (float)value;
            yield return new WaitForSeconds(wait);
        }
        image.fillAmount = (float)to;
    }

    private static double Ratio(int hp, int maxHp)
    {
        if (maxHp <= 0) throw new ArgumentOutOfRangeException(nameof(maxHp), maxHp, "最大血量必須大於 0！");
        return (double)hp / maxHp;
    }
}
