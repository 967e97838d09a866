/*
 * Covers the code with which a player gets a cloud record back, from parsing the text to
 * recovering in a booted game. A code is the player id, a slash and the secret; RecoveryCode reads
 * and formats it, and CloudIdentity keeps the id and secret in a file. CloudIdentity holds static
 * state, so the tests call Reset to make it read the disk again and to leave nothing behind for
 * later tests. BootHarness supplies the save folder, the server and the restarts.
 */
using System.Net;
using Gravemarch.Game.Core;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.Tests.Boot;

namespace Gravemarch.Game.Tests.Online;

public class RecoveryCodeTests
{
    private const string Base32Secret = "QD2W34ZE1YLXU4YB3TJWSOZGH3G0R7U1";
    /// <summary>
    /// 43 characters in which case, dashes and underscores all count, so it must come back exactly
    /// as typed, with none of the base32 clean-up.
    /// </summary>
    private const string OldSecret = "aB3-_dEf9GhIjKlMnOpQrStUvWxYz0123456789-_xy";

    [Theory]
    // typed text, player id, secret used
    [InlineData("QD_0_ab12/QD7F-93MZ-2XHD-K0PA-1RST-VWXY-Z4B5-C6E8", "QD_0_ab12", Base32Secret)]
    [InlineData("  QD_0_ab12 / qd7f 93mz-2xhd-kOpa -iRst-VWXY-Z4B5-C6E8\n", "QD_0_ab12", Base32Secret)]
    [InlineData("QD_0_ab12/lRSTQD7F93MZ2XHDK0PAVWXYZ4B5C6E8", "QD_0_ab12", "1RSTQD7F93MZ2XHDK0PAVWXYZ4B5C6E8")]
    [InlineData("QD_0_ab12/" + OldSecret, "QD_0_ab12", OldSecret)]
    [InlineData("QD_0_ab12/" + OldSecret + "  ", "QD_0_ab12", OldSecret)]
    [InlineData("id/with/slash", "id", "with/slash")]
    public void Codes_read_as_typed_with_base32_secrets_forgiving_case_dashes_and_look_alikes(string typed, string uuid, string secret)
    {
        Assert.True(RecoveryCode.TryParse(typed, out var u, out var s));
        Assert.Equal(uuid, u);
        Assert.Equal(secret, s);
    }

    /// <summary>
    /// The last row has an id, but only blanks and a dash after the slash, which leaves no secret.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("QD_0_ab12")]
    [InlineData("/QD7F-93MZ-2XHD-K0PA-1RST-VWXY-Z4B5-C6E8")]
    [InlineData("QD_0_ab12/ - ")]
    public void Text_without_both_parts_is_no_code(string? typed) =>
        Assert.False(RecoveryCode.TryParse(typed, out _, out _));

    [Fact]
    public void New_secrets_are_32_base32_characters_shown_in_groups_that_read_back()
    {
        var a = RecoveryCode.NewSecret();
        Assert.Equal(RecoveryCode.SecretLength, a.Length);
        Assert.All(a, c => Assert.Contains(c, RecoveryCode.Alphabet));
        Assert.NotEqual(a, RecoveryCode.NewSecret());

        var code = RecoveryCode.Format("QD_0_ab12", Base32Secret);
        Assert.Equal("QD_0_ab12/QD7F-93MZ-2XHD-K0PA-1RST-VWXY-Z4B5-C6E8", code);
        // The older kind of secret is shown without groups, since added dashes couldn't be told
        // from its own.
        Assert.Equal("QD_0_ab12/" + OldSecret, RecoveryCode.Format("QD_0_ab12", OldSecret));
        Assert.True(RecoveryCode.TryParse(code, out _, out var back));
        Assert.Equal(Base32Secret, back);
    }

    [Fact]
    public void The_secret_file_keeps_its_previous_version_and_takes_over_an_older_builds_secret()
    {
        using var h = new BootHarness(withServer: false);
        CloudIdentity.Reset();
        var older = new string('k', 43);
        SaveFiles.SetString(CloudIdentity.SecretKey, older);
        // The secret stored under the old key is taken over, not replaced by a new one, and no
        // player id comes with it.
        Assert.Equal(older, CloudIdentity.GetOrCreateSecret());
        Assert.Null(CloudIdentity.uuid);

        CloudIdentity.Bind("QD_0_first");
        // Bind fixes the id only once, so this second call changes nothing. Adopt, below, replaces
        // both id and secret.
        CloudIdentity.Bind("QD_0_second");
        Assert.Equal("QD_0_first", CloudIdentity.uuid);
        CloudIdentity.Adopt("QD_0_recovered", Base32Secret);

        // The newest file is lost to a torn write: the one before it still holds.
        var file = Path.Combine(h.folder, CloudIdentity.FileName);
        File.WriteAllText(file, "{\"uuid\":\"QD_0_rec");
        // Drops the values held in memory, so the next read meets the damaged file. Id and secret
        // must then both come from the version before it, never one from each.
        CloudIdentity.Reset();
        Assert.Equal("QD_0_first", CloudIdentity.uuid);
        Assert.Equal(older, CloudIdentity.GetOrCreateSecret());
        CloudIdentity.Reset();
    }

    [Fact]
    public void A_new_install_that_enters_the_code_goes_on_with_the_players_record_and_keeps_it_across_restarts()
    {
        using var h = new BootHarness();
        CloudIdentity.Reset();
        const string player = "QD_0_lost-laptop";
        // The service takes the 32-character secret as the player's credential.
        var secret = RecoveryCode.NewSecret();
        Assert.Equal(HttpStatusCode.OK, h.PutServerRecord(BootHarness.Record(player, gold: 4321, stage: "ST0004"), credential: secret));

        h.Start();
        h.BootToHome();
        // The fresh install boots under an id of its own, so the player's id can only arrive
        // through the code.
        Assert.NotEqual(player, h.data.dataModel.userData!.info.uuid);

        string? answer = null;
        // Sixteen right characters and sixteen zeros have the right length and alphabet, so the
        // text parses and the refusal has to come from comparing the secret.
        h.data.UseRecoveryCode(player + "/" + secret.Substring(0, 16) + "-0000-0000-0000-0000", (_, m) => answer = m);
        Assert.True(h.Until(() => answer is not null), string.Join("\n", h.log.TakeLast(15)));
        Assert.Contains("does not match", answer, StringComparison.Ordinal);
        Assert.NotEqual(player, CloudIdentity.uuid);

        // Only the secret is lower-cased and has its dashes spaced out below. The id is typed
        // unchanged, because its case and its own dash belong to it.
        bool? taken = null;
        // Typed the way a person copies it off paper.
        var typed = player + " / " + RecoveryCode.Format(player, secret)[(player.Length + 1)..].ToLowerInvariant().Replace("-", " - ", StringComparison.Ordinal);
        h.data.UseRecoveryCode(typed, (ok, _) => taken = ok);
        Assert.True(h.Until(() => taken is not null));
        Assert.True(taken);
        Assert.Equal(4321, h.data.dataModel.userData!.gold);
        Assert.Equal(player, CloudIdentity.uuid);
        Assert.Equal(RecoveryCode.Format(player, secret), h.data.RecoveryCodeText());
        h.data.dataModel.UpdateData(DataPath.GOLD, 5000);
        h.Quit();

        h.Start();
        h.BootToHome();
        // 5000 and not the server's first 4321: the change made before quitting has survived the
        // restart.
        Assert.Equal(5000, h.data.dataModel.userData!.gold);
        Assert.Equal(0, h.screens.Count("SigninErrorDialog"));

        // The record on this install is lost too: the id kept with the secret finds it again.
        SaveFiles.Delete(DataPath.SAVE_KEY);
        // Answers yes to confirmation dialogs during this boot. With the local save deleted, the
        // gold of 5000 has to come from the service.
        h.screens.confirmAnswer = true;
        h.Start();
        h.BootToHome();
        Assert.Equal(5000, h.data.dataModel.userData!.gold);
        Assert.Equal(player, h.data.dataModel.userData!.info.uuid);
        CloudIdentity.Reset();
    }
}
