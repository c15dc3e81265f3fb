namespace Muro;

/// <summary>The JSON reply of every form request to the account server.</summary>
[Serializable]
public class Message
{
    /// <summary>是否出錯</summary>
    public bool err;
    /// <summary>訊息內文: on failure, the error text shown to the player.</summary>
    public string msg = "";
    /// <summary>玩家資料</summary>
    public User? user;
    /// <summary>未知用途: carried, read by no operation.</summary>
    public string value = "";

    public override string ToString() => string.Format("{0}({1}：{2})", GetType().Name, err ? "出錯" : "完成", msg);
}
