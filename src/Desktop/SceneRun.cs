using System.Collections;
using System.Security.Cryptography;
using Engine;
using Muro;

namespace Desktop;

/// <summary>
/// "--scene NAME" for a scene other than the boot's: a developer's or a test's run straight into
/// one scene, on a scratch data folder unless "--data" names one. It makes what the boot would
/// have: the global objects, and, but in the login panel's own scene, an account registered
/// with the client in use; the account is connected once it exists.
/// </summary>
public static class SceneRun
{
    public static void Start(string scene)
    {
        var manager = AccountServerOption.GlobalAccountManager();
        IAsyncTask? register = null;
        if (scene != Program.LoginScene && !AccountManager.exist) register = MakeAccount(manager);
        Routines.StartGlobal(Connect(manager, register));
        Scenes.LoadSceneNow(scene);
        if (MainControl.CreateGlobalObjects() && ComponentFinder<SaveMainData>.current?.loadError is { } error) ProblemMessages.DataFailed(error);
    }

    // The id is the account's credential: unguessable, and only ever logged masked.
    private static IAsyncTask? MakeAccount(AccountManager manager)
    {
        var id = RandomNumberGenerator.GetString(IdGenerateTask._characters, 9);
        var register = manager.client?.Register(id).WithTimeout(manager.stepTimeout);
        AccountManager.id = id;
        Log.Info("Created the account " + AccountManager.Mask(id) + " for this run");
        return register;
    }

    private static IEnumerator Connect(AccountManager manager, IAsyncTask? register)
    {
        while (register is { finish: false }) yield return null;
        if (register?.error is { } error) Log.Warning("帳號註冊失敗：" + error);
        while (!AccountManager.exist) yield return null;
        if (!manager || manager.client == null) yield break;
        Log.Info("帳號連接：" + AccountManager.Mask(AccountManager.id));
        manager.Connect();
    }
}
