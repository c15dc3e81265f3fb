using Engine;
using PropertyData;

// Who may set a field object off, and what a unit pushed or pulled onto it does.
public partial class SceneTouch
{
    private const int _STYLE_ONE_SHOT = 0, _STYLE_BY_ROUNDS = 2;
    private const int _TARGET_ANY = 0, _TARGET_AI = 1, _TARGET_PLAYED = 2;

    /// <summary>
    /// Whether a touch by the unit of <paramref name="data"/> is admitted: the object has not been set
    /// off, it is not fired by rounds only, and its target rule takes the unit. The record is kept as the toucher's.
    /// </summary>
    public bool SceneActiveCheck(PropertyBasic data)
    {
        TouchData1 = data;
        if (Control || SceneTouchStyle1 == _STYLE_BY_ROUNDS) return false;
        return ActiveTarget1 switch
        {
            _TARGET_ANY => true,
            _TARGET_AI => data.AutoActiveFlag1,
            _TARGET_PLAYED => !data.AutoActiveFlag1,
            _ => false,
        };
    }

    /// <summary>
    /// A unit is pushed or pulled onto the object: the touch is stored and, when admitted, carried
    /// out; the pushed unit's own action is never resumed or ended from here.
    /// </summary>
    public void Active_Move(int checkPoint, string name, PropertyBasic TouchData)
    {
        checkpoint = checkPoint;
        TouchName1 = name;
        TouchData1 = TouchData;
        if (SceneActiveCheck(TouchData)) SceneActiveExecute(false, false);
    }

    /// <summary>
    /// A unit stops on the object: the touch is stored and, when admitted, carried out, the
    /// toucher's action waiting for it; a refused touch lets the action go on at once, to the
    /// attack at checkpoint 1 and to the stand-by at checkpoint 2.
    /// </summary>
    public void Active(int checkPoint, string name, PropertyBasic TouchData, bool StandByCheck)
    {
        checkpoint = checkPoint;
        TouchName1 = name;
        TouchData1 = TouchData;
        if (SceneActiveCheck(TouchData)) SceneActiveExecute(true, StandByCheck);
        else ResumeToucher(StandByCheck);
    }

    /// <summary>
    /// Carries out an admitted touch: a one-shot object is spent by it; when the toucher's action
    /// waits for the object (<paramref name="checksta"/>), the action goes on.
    /// </summary>
    public void SceneActiveExecute(bool checksta, bool StandByCheck)
    {
        Log.Info("撞擊者為 " + TouchName1 + "，撞到了 " + name);
        if (SceneTouchStyle1 == _STYLE_ONE_SHOT)
        {
            Log.Info("因為場景物件 SceneTouchStyle1 為 0 所以 Control 變動");
            Control = true;
        }
        if (checksta) ResumeToucher(StandByCheck);
    }

    // The toucher's action goes on: to its attack step at checkpoint 1, to its end at checkpoint 2.
    private void ResumeToucher(bool StandByCheck)
    {
        var toucher = string.IsNullOrEmpty(TouchName1) ? null : SceneObject.Find(TouchName1)?.GetComponent<Drag>();
        if (toucher == null) return;
        if (checkpoint == 2) toucher.StandByActive(false);
        else toucher.SkillStyleCheck(StandByCheck);
    }

    /// <summary>Seconds the object's effect takes: its skill's time while it has a skill, uses left and has not been set off; else 0.</summary>
    public float SceneActiveGetTime()
    {
        Log.Info("場景物件名稱為 " + name + ", " + Times1 + ", " + Control);
        return ActiveSkill != null && Times1 != 0 && !Control ? ActiveSkill.Time1 : 0f;
    }
}
