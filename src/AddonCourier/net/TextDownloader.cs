using AddonCourier.Engine.Core;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Net;

/// <summary>
/// Fetches a text document by GET and hands its body, or null on any failure, to a callback.
/// Created on first use in the active screen set and destroyed with it; a download whose object is
/// destroyed first never calls back.
/// </summary>
public sealed class TextDownloader : Component
{
    private static TextDownloader? instance;

    /// <summary>The downloader, created first when needed.</summary>
    public static TextDownloader Instance
    {
        get
        {
            Init();
            return instance!;
        }
    }

    /// <summary>Starts one download of <paramref name="url"/>. Returns at once; the callback runs on a later frame.</summary>
    public void DownloadConfig(string url, Action<string?>? callback) => StartTask(Download(url, callback));

    private static void Init()
    {
        if (instance is not null && !instance.GameObject.IsDestroyed)
        {
            return;
        }

        instance = World.Current.CreateObject(nameof(TextDownloader)).AddComponent<TextDownloader>();
    }

    private IEnumerator<Wait> Download(string url, Action<string?>? callback)
    {
        var http = World.GetService<HttpService>();
        if (http is null)
        {
            yield return Wait.NextFrame;
            callback?.Invoke(null);
            yield break;
        }

        using var request = http.Get(url);
        yield return Wait.Until(() => request.IsDone);
        callback?.Invoke(request.Result == HttpResult.Success ? request.Text : null);
    }
}
