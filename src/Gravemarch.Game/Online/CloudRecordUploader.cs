using Gravemarch.Game.Data;

namespace Gravemarch.Game.Online;

/// <summary>
/// Pushes the whole record to the cloud service under the record's own user id. The reply is
/// only checked: a failure is logged and nothing is retried; the device keeps its record.
/// </summary>
public sealed class CloudRecordUploader : IRecordUploader
{
    public const string FailLog = "SaveDataToServer: fail";

    private readonly Func<HttpManager?> http;

    /// <param name="http">The HTTP wrapper to send through; the scene's <see cref="HttpManager.instance"/> when null.</param>
    public CloudRecordUploader(Func<HttpManager?>? http = null) => this.http = http ?? (static () => HttpManager.instance);

    /// <summary>Pushes started, and of those the ones that got a reply with status 200.</summary>
    public int sent { get; private set; }

    public int stored { get; private set; }

    public void Upload(UserData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var uuid = data.info?.uuid;
        var manager = http();
        // Without an id the service would file the record under nobody.
        if (manager is null || string.IsNullOrEmpty(uuid))
        {
            Debug.Log(FailLog);
            return;
        }
        sent++;
        // The body is written now, on the main thread; later changes to the record do not reach this push.
        manager.OnPost(uuid, URLConfig.POST_CREATE_DATA, data, false, OnReply);
    }

    private void OnReply(ResponseData? reply)
    {
        if (reply is { responseCode: 200 })
        {
            stored++;
            return;
        }
        Debug.Log(FailLog);
    }
}
