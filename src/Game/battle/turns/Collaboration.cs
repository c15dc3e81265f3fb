using Engine;

/// <summary>One flanked opponent and the units of the acting side standing next to it, the acting unit included.</summary>
public class Collaboration
{
    /// <summary>The flanked opponent.</summary>
    public SceneObject? Main;

    /// <summary>The living units of the acting side next to <see cref="Main"/>, in their side's order.</summary>
    public List<SceneObject> FriendList = new();

    /// <summary>The same units with the side of <see cref="Main"/> on which each stands.</summary>
    public List<ActiveFriend> FriendListandPlace = new();

    public SceneObject? Main1 { get => Main; set => Main = value; }
    public List<SceneObject> FriendList1 { get => FriendList; set => FriendList = value; }
    public List<ActiveFriend> FriendListandPlace1 { get => FriendListandPlace; set => FriendListandPlace = value; }

    /// <summary>A flanker and where it stands as seen from the opponent: 1 below, 2 above, 3 left, 4 right.</summary>
    public class ActiveFriend
    {
        public SceneObject? FriendName;
        public int place;

        public SceneObject? FriendName1 { get => FriendName; set => FriendName = value; }
        public int Place { get => place; set => place = value; }
    }

    /// <summary>
    /// For the preview: an opponent next to the acting unit and where the acting unit stands as
    /// seen from it, as an arrow code: 1 above, 2 below, 3 right, 4 left.
    /// </summary>
    public class MainTargetCount
    {
        public SceneObject? Target;
        public int Count;

        public SceneObject? Target1 { get => Target; set => Target = value; }
        public int Count1 { get => Count; set => Count = value; }
    }
}
