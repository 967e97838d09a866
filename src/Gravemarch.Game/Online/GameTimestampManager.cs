using System.Collections;
using System.Globalization;
using Gravemarch.Game.Core;

namespace Gravemarch.Game.Online;

/// <summary>
/// The game's one clock: the service's time at its last answer plus the seconds counted since.
/// Counting follows game time, so it stops while the game is paused.
/// </summary>
public sealed class GameTimestampManager : ManualSingletonMono<GameTimestampManager>, IApplicationFocusHandler
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public DateTime timeOpenAppServer;
    public DateTime timeOpenAppLocal;
    public int hoursWantToReach;
    public int timeCount;

    /// <summary>Where "device UTC now" comes from; tests pin it.</summary>
    public Func<DateTime> deviceUtcNow = static () => DateTime.UtcNow;

    public override void OnAwake()
    {
        base.OnAwake();
        // Usable before the first frame ends; the routine sets it again at its start.
        timeOpenAppServer = deviceUtcNow();
    }

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        yield return WaitForEndOfFrame.Instance;
        timeOpenAppServer = deviceUtcNow();
        GetOpenServerTime();
        while (true)
        {
            yield return OneSecond;
            timeCount++;
        }
    }

    public DateTime GetCurrentTime() => timeOpenAppServer.AddSeconds(timeCount);

    public void GetOpenServerTime()
    {
        var http = HttpManager.instance;
        if (http is null)
        {
            Debug.Log("error POST_GETSERVERTIME: res null ");
            return;
        }
        // Offline the device's clock is all there is; nothing is asked.
        if (http.offline) return;
        http.OnGet(URLConfig.POST_GETSERVERTIME, null, false, OnServerTime);
    }

    internal void OnServerTime(ResponseData? res)
    {
        if (res is null || res.responseCode != 200)
        {
            Debug.Log("error POST_GETSERVERTIME: res null ");
            return;
        }
        var text = res.text.Trim().Trim('"');
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t))
        {
            timeOpenAppServer = DateTime.SpecifyKind(t, DateTimeKind.Utc);
            timeCount = 0;
        }
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) GetOpenServerTime();
    }
}
