using System.Collections;
using Engine;

namespace Muro;

// The download grant: what needs updating, whether to ask the player, whether it can be taken
// without relaunching the app.
public partial class GameStarter
{
    public const string DownloadPanel = "OverlapDownload";
    public const string RelaunchError = "UpdateAssetsRelaunch";

    /// <summary>The bundle that holds the data tables: a changed one cannot be taken in a running process.</summary>
    public const string DataBundle = "data";

    /// <summary>
    /// The grant the bundle loader waits for: finished at once when every bundle is cached; never
    /// when a later boot run finds the "data" bundle changed (the app quits once the player has
    /// read why); otherwise once the unknown sizes are in and, for more than <see cref="grantMb"/>
    /// megabytes, the player has closed the download panel. Adds its part to the progress.
    /// </summary>
    public IAsyncTask GetAssetGranter(bool first, AssetBundleInfo[] bundles)
    {
        var updates = bundles.Where(b => !b.cached).ToList();
        var any = updates.Count > 0;
        _progressors.Add(any ? () => 0.01f * updates.Count(u => u.size > 0) / updates.Count : () => 0.01f);
        var error = !first && updates.Any(u => u.name == DataBundle) ? RelaunchError : null;
        var grant = new AdaptAsyncTask<bool>(null, () => true) { finisher = () => !any, errorer = () => error };
        if (error != null) OverlapMessage.ShowMessage(AppUtility.Quit, [() => Language.GetStartText(error)]);
        else if (any) StartRoutine(WaitAssetGrant(grant, updates));
        return grant;
    }

    /// <summary>Measures the updates, then grants them at once or once the player has closed the download panel.</summary>
    public IEnumerator WaitAssetGrant(AdaptAsyncTask<bool> granter, List<AssetBundleInfo> updates)
    {
        var start = Time.realtimeSinceStartup;
        yield return WaitAssetSizes(updates);
        var spent = Time.realtimeSinceStartup - start;
        var mb = updates.Sum(u => u.size < 0 ? -1d : u.size) / (1 << 20);
        Log.Info(string.Format("檢查更新資材：{0} 包，{1} 秒，{2} Mb。", updates.Count, spent, mb));
        Log.Info(string.Join("\n", updates.Select(u => u.ToString("hs"))));
        SceneObject? panel = null;
        if (mb > grantMb)
        {
            // Without its template the player cannot be asked; the download goes on rather than waiting for ever.
            if (ResourceLoader.Load<SceneObject>(DownloadPanel) is { } template)
            {
                panel = EngineObject.Instantiate(template);
                panel.GetComponent<InformationPanel>()?.Show([() => string.Format(Language.GetStartText("NoteAssetBundleDownload"), mb)]);
            }
        }
        // The panel is closed when it is gone or hidden.
        granter.finisher = () => !panel || !panel!.activeInHierarchy;
    }

    /// <summary>Asks for the sizes still unknown, <see cref="grantBatch"/> at a time, each round waiting for all of its requests.</summary>
    public IEnumerator WaitAssetSizes(List<AssetBundleInfo> updates)
    {
        var fetches = updates.Where(u => u.size <= 0).ToList();
        var batch = grantBatch > 0 ? grantBatch : fetches.Count;
        for (var i = 0; i < fetches.Count; i += batch)
        {
            var round = new List<IAsyncTask>();
            foreach (var bundle in fetches.Skip(i).Take(batch))
            {
                try { round.Add(bundle.FetchSize()); }
                catch (ArgumentException e) { Log.Warning(e.Message); }
            }
            while (!round.TrueForAll(t => t.finish)) yield return null;
        }
    }
}
