/*
 * Plays one prepared party through the camp's training and skill pages and checks the results both
 * in Aldren's data and in the pixels of saved screenshots. The single test carries its state
 * forward, so the order counts: points are spent before the raise buttons must vanish, and a skill
 * is learned before a slot can take it. Each picture check runs some frames that write a
 * screenshot, reads that file back, turns a control's rectangle into a pixel region with Area, and
 * counts the pixels a colour predicate accepts. Ink instead turns a region into a string, so that
 * two drawings can be compared.
 */
using Desktop;
using Muro;
using Muro.Sorvenhallow.Camp;
using PropertyData;
using Xunit;

namespace Engine.Raylib.Tests;

/// <summary>
/// The camp's training and skill pages in a window on the desktop's run, played with real mouse
/// clicks: property points spent on Strength and Health, a skill learned on Aldren's tree and put
/// into his active slot, and the skill page in Traditional Chinese.
/// </summary>
[Collection("Window")]
public sealed class CampTrainingWindowTests : DesktopWindowTest
{
    private static readonly Color Amber = Color.FromBytes(0xC8, 0x92, 0x3E);
    private static readonly Color LearnFrame = Color.FromBytes(0xE0, 0xA8, 0x5A);
    /// <summary>
    /// InUse and Owned are both dark, but their green channels differ by 14 of 255, about 0.055.
    /// That is more than Near's tolerance, so a node cannot pass for both states with the same
    /// pixels.
    /// </summary>
    private static readonly Color InUse = Color.FromBytes(0x25, 0x48, 0x3A);
    private static readonly Color Owned = Color.FromBytes(0x2A, 0x3A, 0x55);

    /// <summary>
    /// The tolerance of 0.03 is per channel, about 7 steps of 255. Amber and LearnFrame differ by
    /// 24 in red (0xC8 against 0xE0), so neither is taken for the other.
    /// </summary>
    private static bool Near(Color a, Color b) => Math.Abs(a.r - b.r) < 0.03f && Math.Abs(a.g - b.g) < 0.03f && Math.Abs(a.b - b.b) < 0.03f;

    /// <summary>
    /// All three channels must be bright, which keeps amber out: its blue is 0x3E, about 0.24, far
    /// below 0.55.
    /// </summary>
    private static bool Light(Color c) => c is { r: > 0.6f, g: > 0.6f, b: > 0.55f };

    /// <summary>
    /// The world rectangle is used directly as screenshot pixels, so these checks hold only while
    /// one canvas unit is one window pixel.
    /// </summary>
    private static Rect Area(RectTransform target) => target.worldRect;

    [WindowFact]
    public void Points_are_spent_and_a_skill_learned_and_equipped_with_the_mouse()
    {
        var host = new Host();
        using var driven = new DrivenWindow(host);
        Program.Boot(SceneSwitcher.MAIN_SCENE);
        var live = SaveDataCS.Require();
        // The progress is replaced before the switch to the camp, so that the camp opens on this
        // party and these points.
        live.MainData1 = new PlayerMainData { Money1 = 4200, BalanceSetting1 = "BalanceSetting_Normal" };
        var rules = ComponentFinder<SceneManager>.current!;
        foreach (var key in new[] { "Aldren", "Mirelle", "Tobin", "Oswin" }) rules.JoinPart(key);
        var team = new SaveDataCS.TeamData { TeamID1 = 1, ActiveOrStandBy1 = true };
        team.RoleName1.Add(new SaveDataCS.TeamRoleData { Space = 1, RoleName1 = "Aldren" });
        live.MainData1.TeamList1.Add(team);
        // Index 0 is Aldren because his key is joined first in the loop above.
        var aldren = live.MainData1.RoleDataList1[0].RoleData1;
        (aldren.Level1, aldren.SkillPoint1, aldren.PropertyPoint1) = (6, 3, 2);
        // The starting values are kept because the later assertions test for a rise of exactly
        // one, whatever the role's base stats are.
        var (strengthBefore, healthBefore) = (aldren.Strength1, aldren.Health1);

        SceneSwitcher.Goto("Camp_000");
        // Waits until no switch is going and the camp is current. The cap of 400 frames makes a
        // scene that never comes fail the assertion below instead of hanging the run.
        for (var i = 0; i < 400 && (SceneSwitcher.going || SceneSwitcher.current != "Camp_000"); i++) driven.Frames(1);
        Assert.Equal("Camp_000", SceneSwitcher.current);
        driven.Frames(10);

        // Takes a path below Camera_Camp. The six frames afterwards let the page react before the
        // next lookup, click or assertion.
        void Click(string path)
        {
            driven.PointAt(Find("Camera_Camp/" + path));
            driven.Send("click", "1");
            driven.Frames(6);
        }

        // Training: two points to spend, a +1 on each of the four stats they can raise.
        Click("Header/TabTraining");
        driven.Frames(4, RepoPaths.Screenshot("camp_training_en"));
        var strength = Area(Find("Camera_Camp/Page_Training/Stats/Strength/Value"));
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_training_en")))
        {
            foreach (var stat in new[] { "Strength", "Health", "Speed", "Magic" })
                Assert.True(shot.Count(Area(Find($"Camera_Camp/Page_Training/Stats/{stat}/Raise")), c => Near(c, Amber)) > 600, "no +1 on " + stat);
            Assert.True(shot.Count(strength, Light) > 40, "Strength's value is not drawn");
        }
        // Taken before the raise, and over the same rectangle as the later drawing, so the two
        // strings have equal length and differ only if the drawn value does.
        var before = Ink(RepoPaths.Screenshot("camp_training_en"), strength);

        // The raise button only opens the question; the stat and the points are checked after Yes,
        // when the 2 points have become 1.
        Click("Page_Training/Stats/Strength/Raise");
        driven.Frames(2, RepoPaths.Screenshot("camp_training_confirm_en"));
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_training_confirm_en")))
            Assert.True(shot.Count(Area(Find("Camera_Camp/Page_Training/PointConfirm/Box/Question")), Light) > 300, "the question is not drawn");
        Click("Page_Training/PointConfirm/Box/Yes");
        Assert.Equal((strengthBefore + 1, 1), (aldren.Strength1, aldren.PropertyPoint1));
        driven.Frames(2, RepoPaths.Screenshot("camp_training_raised_en"));
        Assert.NotEqual(before, Ink(RepoPaths.Screenshot("camp_training_raised_en"), strength));

        Click("Page_Training/Stats/Health/Raise");
        Click("Page_Training/PointConfirm/Box/Yes");
        Assert.Equal((healthBefore + 1, 0), (aldren.Health1, aldren.PropertyPoint1));
        driven.Frames(2, RepoPaths.Screenshot("camp_training_spent_en"));
        // Both points are gone, so not one amber pixel may remain. The region is given in fixed
        // window pixels, with y counted from the bottom, and does not depend on finding the
        // buttons.
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_training_spent_en")))
            Assert.True(shot.Count(new Rect(780, 210, 70, 230), c => Near(c, Amber)) == 0, "a +1 is still shown without points");

        // Skills: Shoulder Check can be learned (amber frame); Cleave Strike is in use (green).
        Click("Header/TabSkills");
        driven.Frames(4, RepoPaths.Screenshot("camp_skills_en"));
        var tree = SceneObject.Find("SkillTree_Aldren(Clone)")!.GetComponent<CampSkillTree>()!;
        // This transform is used again after learning and equipping, so the tree has to keep its
        // buttons through both.
        var shoulder = (RectTransform)tree.GetButton("S_ShoulderCheck").transform;
        var cleave = (RectTransform)tree.GetButton("S_CleaveStrike").transform;
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_skills_en")))
        {
            Assert.True(shot.Count(Area(shoulder), c => Near(c, LearnFrame)) > 600, "Shoulder Check shows no learnable frame");
            Assert.True(shot.Count(Area(cleave), c => Near(c, InUse)) > 3000, "Cleave Strike does not show in use");
        }

        driven.PointAt(shoulder);
        driven.Send("click", "1");
        driven.Frames(6);
        // The learn button is looked up only after the click on the node, as a direct child of
        // that node.
        var learn = (RectTransform)shoulder.Find("Dynamic_ActiveSkill_Learn(Clone)")!;
        driven.PointAt(learn);
        driven.Send("click", "1");
        driven.Frames(6);
        Click("Page_Skills/LearnConfirm/Box/Yes");
        Assert.Contains("S_ShoulderCheck", aldren.GetOwnSkills());
        driven.Frames(2, RepoPaths.Screenshot("camp_skills_learned_en"));
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_skills_learned_en")))
        {
            // Owned now, and the active slot waits for it with its amber edge.
            Assert.True(shot.Count(Area(shoulder), c => Near(c, Owned)) > 3000, "Shoulder Check does not show owned");
            Assert.True(shot.Count(Area(Find("Camera_Camp/Page_Skills/Slots/Active/Edge")), c => Near(c, LearnFrame)) > 200, "the active slot does not wait for it");
        }

        // The skill just learned is still the one waiting, so clicking the slot equips it without
        // choosing the node again.
        Click("Page_Skills/Slots/Active");
        Assert.Equal("S_ShoulderCheck", aldren.FirstActiveSkill.MID1);
        driven.Frames(2, RepoPaths.Screenshot("camp_skills_equipped_en"));
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_skills_equipped_en")))
        {
            Assert.True(shot.Count(Area(shoulder), c => Near(c, InUse)) > 3000, "Shoulder Check does not show in use");
            Assert.True(shot.Count(Area(Find("Camera_Camp/Page_Skills/Slots/Active/Label")), Light) > 150, "the slot does not name the skill");
        }

        // A tree of four rows: Lysa's, whose lowest row, her passives, sits inside the view.
        var lysaTab = SceneObject.Find("Camera_Camp")!.transform.Find("Page_Skills/RoleTabs")!.GetComponentsInChildren<CampRoleChangeButton>()
            .Single(b => b.role!.PrefabName1 == "Lysa");
        driven.PointAt((RectTransform)lysaTab.transform);
        driven.Send("click", "1");
        driven.Frames(6, RepoPaths.Screenshot("camp_skills_lysa_en"));
        var lysa = SceneObject.Find("SkillTree_Lysa(Clone)")!.GetComponent<CampSkillTree>()!;
        // The tree's own rectangle serves as the view. Nodes may touch its bottom, top or right
        // edge but not cross it.
        var view = Area((RectTransform)lysa.transform);
        foreach (var id in new[] { "S_Firescript", "P_InkStained", "P_LateNightReading", "S_FlameFan" })
        {
            var node = Area((RectTransform)lysa.GetButton(id).transform);
            Assert.True(node.yMin >= view.yMin && node.yMax <= view.yMax && node.xMax <= view.xMax, $"{id} at {node} outside {view}");
        }
        // Goes back to Aldren, so that the slot label read in Chinese below is for the skill he
        // has equipped.
        driven.PointAt((RectTransform)SceneObject.Find("Camera_Camp")!.transform.Find("Page_Skills/RoleTabs")!.GetComponentsInChildren<CampRoleChangeButton>()
            .Single(b => b.role!.PrefabName1 == "Aldren").transform);
        driven.Send("click", "1");
        driven.Frames(6);

        // The language changes while the page is open, so the label must be redrawn within four
        // frames without entering the camp again.
        Muro.Language.current = LanguageType.TW;
        driven.Frames(4, RepoPaths.Screenshot("camp_skills_tw"));
        using (var shot = new Screenshot(RepoPaths.Screenshot("camp_skills_tw")))
            Assert.True(shot.Count(Area(Find("Camera_Camp/Page_Skills/Slots/Active/Label")), Light) > 60, "the slot's name is not drawn in Chinese");
        // The language is static and would otherwise carry over into later tests in the same
        // process.
        Muro.Language.current = LanguageType.EN;
    }

    // The pixels of an area that are text-light, to tell two drawings of one number apart.
    private static string Ink(string path, Rect area)
    {
        // Samples every second pixel both ways and tests red alone: an area of 20 by 10 gives 10 ×
        // 5 = 50 characters. Rows are joined without a break, so only strings from equally sized
        // areas can be compared.
        using var shot = new Screenshot(path);
        var bits = new System.Text.StringBuilder();
        for (var y = (int)area.y; y < (int)area.yMax; y += 2)
            for (var x = (int)area.x; x < (int)area.xMax; x += 2)
                bits.Append(shot.At(x, y).r > 0.5f ? '#' : '.');
        return bits.ToString();
    }
}
