/*
 * Passes the save records to SaveTypes one by one, as type arguments and not as objects, so no
 * record is created here. Nothing is found by scanning: a record class is registered here only if
 * Register names it. Nested classes are named on their own, since the call for an outer class
 * passes only the outer type.
 */
using Muro.Sorvenhallow;
using PropertyData;

namespace Muro;

/// <summary>The game's records that save files hold, for the save type list.</summary>
internal static class RecordTypes
{
    /// <summary>
    /// Since the records are type arguments, a renamed or deleted class breaks the build here
    /// instead of failing while the game runs.
    /// </summary>
    public static void Register()
    {
        SaveTypes.Register<PropertyBasic>();
        SaveTypes.Register<PropertyBasic.Race_Basic>();
        SaveTypes.Register<PropertyBasic.Touchcount>();
        SaveTypes.Register<Magie>();
        SaveTypes.Register<PassiveSkill>();
        SaveTypes.Register<ContinuingImpact>();
        SaveTypes.Register<Move_Place>();
        SaveTypes.Register<ColliderPoint>();
        SaveTypes.Register<RoleSkill>();
        // ItemCreat rolls quality, stats and skills into each copy, so an id alone could not bring
        // an item back.
        SaveTypes.Register<ItemData>();
        SaveTypes.Register<PlayersItem>();
        SaveTypes.Register<SetContent>();
        SaveTypes.Register<SetSaveData>();
        SaveTypes.Register<SetData>();
        SaveTypes.Register<SaveDataCS.TeamData>();
        // An entry of a team's member list: the role key and its slot number.
        SaveTypes.Register<SaveDataCS.TeamRoleData>();
        SaveTypes.Register<BuffPostion>();
        SaveTypes.Register<RoundStatus>();
        SaveTypes.Register<MapControl.MapRoleControl>();
        SaveTypes.Register<MapControl.MapItemControl>();
        SaveTypes.Register<MapControl.WeatherControl>();
        SaveTypes.Register<MapControl.DialogueControl>();
        SaveTypes.Register<MapControl.MapWinOrLoseControl>();
        SaveTypes.Register<MapControl.MapCameraControl>();
        SaveTypes.Register<MapControl.easyitem>();
        SaveTypes.Register<MapControl.Languageusedata>();
        SaveTypes.Register<MapChangeData.mapChangeDatad>();
        SaveTypes.Register<GameOverCount>();
        SaveTypes.Register<VoucherType>();
        SaveTypes.Register<Voucher>();
        SaveTypes.Register<VoucherPack>();
        SaveTypes.Register<VoucherData>();
        SaveTypes.Register<PlayerMainData>();
        SaveTypes.Register<PlayerMainData.fractionUse>();
        SaveTypes.Register<SaveData>();
        SaveTypes.Register<SaveData.RoundControlSaveClass>();
        SaveTypes.Register<SaveData.MapControlSaveClass>();
        SaveTypes.Register<SaveData.PlayerPointSaveClass>();
        SaveTypes.Register<SaveData.SceneSaveClass>();
        SaveTypes.Register<SaveData.DragSaveClass>();
        SaveTypes.Register<SaveData.StoneSaveClass>();
        SaveTypes.Register<SaveData.weatherSaveClass>();
        SaveTypes.Register<SaveData.DialogueSaveClass>();
    }
}
