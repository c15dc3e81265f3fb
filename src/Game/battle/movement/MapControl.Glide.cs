using System.Collections;
using System.Globalization;
using Engine;
using Muro;
using Muro.Extension;
using Muro.Sorvenhallow.FightMap;
using PropertyData;

// A unit moved by force glides to its landing along the skill's movement curve, ends exactly on
// the cell and sets off the field object lying there.
public partial class MapControl
{
    // The glide running for each unit: a unit moved again in the same attack glides only to its latest landing.
    private readonly Dictionary<SceneObject, Routine> _glides = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneObject> _endedGlides = new();

    /// <summary>
    /// Starts <paramref name="unit"/>'s glide to <paramref name="landing"/> on this controller; its
    /// first step runs now. A glide the unit still has under way is stopped first.
    /// </summary>
    private void StartGlide(SceneObject caster, SceneObject unit, Vector2 landing, Magie mage)
    {
        ArgumentNullException.ThrowIfNull(mage);
        foreach (var (u, r) in _glides)
            if (r.isDone) _endedGlides.Add(u);
        foreach (var u in _endedGlides) _glides.Remove(u);
        _endedGlides.Clear();
        if (_glides.Remove(unit, out var running)) running.Stop();
        var glide = StartRoutine(MoveActive(caster, unit, landing, mage));
        if (!glide.isDone) _glides[unit] = glide;
    }

    /// <summary>Stops <paramref name="unit"/>'s glide under way, if any, where it is: a unit set on a cell at once must not be glided elsewhere after.</summary>
    private void StopGlide(SceneObject unit)
    {
        if (_glides.Remove(unit, out var running)) running.Stop();
    }

    /// <summary>
    /// The glide of <paramref name="temp"/> from its cell to <paramref name="postion"/>: the curve of
    /// the skill for the distance (one cell the first, two cells the second, the last for longer
    /// moves) drives the way from the start (value 0) to the landing (the curve's last value). A
    /// move to the unit's own cell ends at once. <paramref name="ActiveTarget"/> is the caster: when
    /// the AI plays it, the AI waits for the effect of the field object the unit sets off.
    /// </summary>
    public IEnumerator MoveActive(SceneObject ActiveTarget, SceneObject temp, Vector2 postion, Magie mage)
    {
        if (temp == null) throw new ArgumentNullException(nameof(temp), "位移對象不能是空值！");
        ArgumentNullException.ThrowIfNull(mage);
        var oldPos = MathExtension.ToGrid(temp.transform.localPosition);
        var newPos = MathExtension.ToRound(postion);
        if (oldPos.x == newPos.x && oldPos.y == newPos.y) yield break;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "推移 {0} 開始，從 {1}，影格 {2}。", temp.name, oldPos, Time.frameCount));

        var curves = mage.MoveCurves;
        var n = (int)MathExtension.ToRound(Vector2.Distance(oldPos, newPos));
        var index = Math.Clamp(n - 1, 0, curves.Length - 1);
        var curve = curves[index];
        var ratio = curve[curve.length - 1].value;
        if (ratio == 0f)
        {
            // Arrival is the curve's last value: a curve ending on 0 has none, so its values are the way itself.
            Log.Error("推移曲線的終值不可為 0：SkillArtSetting_" + mage.MID1 + " 第 " + (index + 1) + " 條曲線");
            ratio = 1f;
        }
        yield return curve.WaitEvaluate(v =>
        {
            if (temp == null) return;
            var p = Vector2.LerpUnclamped(oldPos, newPos, v / ratio);
            temp.transform.localPosition = new Vector3(p.x, p.y, 0);
        }, true, 1f);
        if (temp == null) yield break;

        temp.transform.localPosition = new Vector3(newPos.x, newPos.y, 0);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "推移 {0} 結束，到 {1}，影格 {2}。", temp.name, newPos, Time.frameCount));
        var obj = MapUtility.FindTouch(temp);
        var data = temp.GetComponent<PlayerPoint>()?.GetData();
        if (obj == null || data == null || !obj.SceneActiveCheck(data)) yield break;
        obj.TouchName1 = temp.name;
        var caster = ActiveTarget != null ? ActiveTarget.GetComponent<PlayerPoint>() : null;
        if (caster != null && caster.GetData().AutoActiveFlag1 && ComponentFinder<AutoActive>.current is { } ai)
        {
            var wait = obj.SceneActiveGetTime();
            if (wait > ai.Move_Time) ai.Move_Time = wait;
        }
        obj.Active_Move(1, temp.name, data);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "推移 {0} 觸發場物 {1}，影格 {2}。", temp.name, obj.name, Time.frameCount));
    }
}
