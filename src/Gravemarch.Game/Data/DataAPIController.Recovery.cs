using System.Globalization;
using Gravemarch.Game.Online;

namespace Gravemarch.Game.Data;

public sealed partial class DataAPIController
{
    /// <summary>This install's recovery code: the record's player id and the secret; null before a record is loaded.</summary>
    public string? RecoveryCodeText() =>
        dataModel.userData?.info?.uuid is { Length: > 0 } id ? CloudIdentity.RecoveryCodeFor(id) : null;

    /// <summary>
    /// Takes a recovery code typed by the player: when the service holds that player's record
    /// under that secret, the id and secret become this install's, the device's record goes to
    /// the backup folder and the service's record is loaded. Otherwise nothing changes.
    /// <paramref name="done"/> answers whether it was taken and what to tell the player.
    /// </summary>
    public void UseRecoveryCode(string? code, Action<bool, string> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (!RecoveryCode.TryParse(code, out var id, out var secret))
        {
            done(false, "That is not a recovery code. It looks like PLAYER-ID/XXXX-XXXX-…");
            return;
        }
        if (offline || HttpManager.instance is not { offline: false } http)
        {
            done(false, "A recovery code needs the server; this game is offline.");
            return;
        }
        http.OnPostWithSecret(id, URLConfig.POST_GET_DATA, secret, reply =>
        {
            switch (reply?.responseCode)
            {
                case 200 when ReadRecord(reply.text) is { } record && record.info.uuid == id:
                    CloudIdentity.Adopt(id, secret);
                    BackupDeviceRecord();
                    uuid = id;
                    isLocal = false;
                    UpdateDataServerToLocal(record, _ => { }, record.info.gameService);
                    dataModel.AnnounceAll();
                    var d = dataModel.userData!;
                    done(true, "Welcome back: stage " + (d.current_Stage ?? "?") + ", gold " + d.gold.ToString(CultureInfo.InvariantCulture) + ".");
                    return;
                case 200:
                    done(false, "The server's answer was not a saved game. Try again later.");
                    return;
                case 401 or 403:
                    done(false, "That code does not match the player id.");
                    return;
                case 404:
                    done(false, "The server has no saved game for that player id.");
                    return;
                default:
                    done(false, "The server could not be reached. Try again later.");
                    return;
            }
        });
    }
}
