using AddonCourier.Core;
using AddonCourier.Engine.Core;
using AddonCourier.Engine.Net;
using AddonCourier.Engine.Tasks;

namespace AddonCourier.Net;

/// <summary>Fetches a text document and hands its body, or null on failure, to a callback.</summary>
public sealed class TextDownloader : Component
{
    private static readonly AppStatic<TextDownloader?> instance = new(null);

    public static TextDownloader Instance
    {
        get
        {
            Init();
            return instance.Value!;
        }
    }

    private static void Init()
    {
        if (instance.Value is { } current && !current.GameObject.IsDestroyed)
        {
            return;
        }

        // Kept alive: a check or download still running when its screen set unloads must still call back.
        var owner = World.Current.CreateObject("TextDownloader");
        World.Current.Sets.KeepAlive(owner);
        instance.Value = owner.AddComponent<TextDownloader>();
    }

    /// <summary>Starts one download; <paramref name="callback"/> gets the body (maybe empty), or null when it failed.</summary>
    public void DownloadConfig(string url, Action<string?>? callback) => StartTask(Download(url, callback, null));

    /// <summary>As <see cref="DownloadConfig(string, Action{string?})"/>, failing a body longer than <paramref name="maxBodyBytes"/>.</summary>
    public void DownloadConfig(string url, Action<string?>? callback, long maxBodyBytes) => StartTask(Download(url, callback, maxBodyBytes));

    private IEnumerator<Wait> Download(string url, Action<string?>? callback, long? maxBodyBytes)
    {
        var http = World.RequireService<HttpService>();
        var options = maxBodyBytes is { } cap ? http.DefaultOptions with { MaxBodyBytes = Math.Min(cap, http.DefaultOptions.MaxBodyBytes) } : null;
        var request = http.Get(url, options);
        if (!request.IsDone)
        {
            // A small file is done at once, and its callback then runs in the frame that asked.
            yield return Wait.Until(() => request.IsDone);
        }

        callback?.Invoke(request.Result == HttpResult.Success ? request.Text ?? string.Empty : null);
    }
}
