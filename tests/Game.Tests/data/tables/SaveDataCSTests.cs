/*
 * Checks that a SaveDataCS attached to a scene object on a new Host starts with cleared flags, an
 * existing main record and empty lists.
 */
using Engine;
using Xunit;

namespace Game.Tests.Data.Tables;

/// <summary>The live holder starts with nothing to hand over and every master list empty.</summary>
[Collection("engine")]
public class SaveDataCSTests
{
    [Fact]
    public void A_new_holder_hands_nothing_over()
    {
        Log.sink = null;
        _ = new Host();
        var holder = new SceneObject("SendMessage").AddComponent<SaveDataCS>();
        Assert.Equal((false, 0, 0, false), (holder.Control, holder.Count, holder.Restartcheck, holder.RestartCheckSavFlag1));
        Assert.NotNull(holder.MainData1);
        Assert.Empty(holder.AllItemList1);
        Assert.Empty(holder.WeatherdataList);
        Assert.Empty(holder.AllChapterBonus1);
        // The values are set through the capitalised properties and read through the lowercase
        // members, which shows that both reach the same state.
        holder.Control = true;
        holder.Count = 1;
        holder.Restartcheck = 2;
        Assert.Equal((true, 1, 2), (holder.control, holder.count, holder.restartcheck));
        EngineObject.DestroyImmediate(holder.sceneObject);
    }
}
