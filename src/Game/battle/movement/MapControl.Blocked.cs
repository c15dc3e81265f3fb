using Engine;
using Muro;
using PropertyData;

// What a blocked push or pull turns into, by the collision code of the skill's push rule:
// 2 the unit jumps over the block, 3 it shoves the units ahead along, 4 the unit it runs into is hurt.
public partial class MapControl
{
    private const int _GEAR_JUMP = 2, _GEAR_TOGETHER = 3, _GEAR_CRASH = 4;

    /// <summary>
    /// Resolves the walk of <paramref name="obj"/> (direction code <paramref name="way"/> from the
    /// caster <paramref name="Main"/>) refused at cell <paramref name="pos"/> with
    /// <paramref name="LastMove"/> steps still to go. The answer's Check is set when the unit has been
    /// given its landing here, so the walk neither books nor moves it; otherwise the walk ends on the
    /// last open cell it reached. <paramref name="checkActive"/> false is a dry run.
    /// </summary>
    public MoveUseReturnCheck GearingTargetCheck(List<SceneObject> all, SceneObject obj, SceneObject Main, int way, Vector2 pos, Move_Place Move,
        int LastMove, Magie mage, bool checkActive)
    {
        ArgumentNullException.ThrowIfNull(Move);
        var answer = new MoveUseReturnCheck();
        switch (Move.GearingTarget1)
        {
            case _GEAR_CRASH: CrashInto(answer, all, obj, Main, way, pos, Move, mage, checkActive); break;
            case _GEAR_TOGETHER: PushTogether(answer, all, obj, Main, way, Move, mage, checkActive); break;
            case _GEAR_JUMP: JumpOver(answer, all, obj, Main, way, Move, LastMove, mage, checkActive); break;
            default: Log.Warning("GearingTarget設定錯誤!!"); break;
        }
        return answer;
    }
}
