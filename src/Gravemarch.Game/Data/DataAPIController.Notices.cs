using Gravemarch.Game.Config;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>
    /// Whether a video offer's cool-down is over, read without writing the record (the home marks
    /// ask every second). A never-set time counts as long ago, as in the store itself.
    /// </summary>
    public bool PeekStoreVideoReady(ConfigShopRecord offer, string timePath)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var now = Now;
        var t = dataModel.Read<DateTime>(timePath);
        if (t.Year < FirstValidYear) t = now - NeverCollectedAgo;
        return offer.video_time - (long)ElapsedSeconds(t, now) <= 0;
    }
}
