/*
 * Checks how the player record is pushed to the cloud: what is sent, when a push is allowed, and
 * what follows a failure. Requests go through HttpManager into a fake handler that keeps them in
 * handler.seen, so no network is used. Replies arrive while the host runs, so tests call Settle
 * before they assert. The handler and the log subscription are static, and Dispose undoes both.
 */
using System.Net;
using Gravemarch.Game.Data;
using Gravemarch.Game.Online;
using Gravemarch.Game.Tests.Online;

namespace Gravemarch.Game.Tests.Economy2;

public class PushTests : IDisposable
{
    private readonly FakeHandler handler = new();
    private readonly GameHost host;
    private readonly List<string> log = new();
    private readonly Economy.Economy eco;
    private readonly CloudRecordUploader uploader = new();

    public PushTests()
    {
        // The fake handler is installed before the HttpManager component is created further down.
        HttpManager.UseHandlerForTests(handler);
        host = new GameHost(new HostOptions { strict = true });
        URLConfig.ROOT_CLOUD_URL = "http://cloud.test";
        Debug.lineLogged += log.Add;
        new GameObject("http").AddComponent<HttpManager>();
        eco = Economy2Tables.New();
        eco.model.uploader = uploader;
        // The record's own id, not the run's, goes with every push.
        eco.model.UpdateData(DataPath.UUID, "GS_player_7");
    }

    public void Dispose()
    {
        Debug.lineLogged -= log.Add;
        HttpManager.UseHandlerForTests(null);
    }

    /// <summary>
    /// Runs the host until no request is in flight. Tests that expect no request call it too, so a
    /// late one would have its chance to appear.
    /// </summary>
    private void Settle() => Assert.True(Pump.Until(host, () => HttpManager.instance!.inFlight == 0), "no reply in time");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_saves_the_record_and_pushes_it_even_in_a_local_run(bool isLocal)
    {
        eco.api.isLocal = isLocal;
        // The new gold is set without a save, so finding 4321 in the store proves that quitting
        // saves the record, and the body comparison proves that the push sends that saved text.
        eco.data.gold = 4321;   // changed in memory only, as by a rule that has not saved yet

        eco.api.SaveDataWhenOff();
        Settle();

        Assert.Equal(4321, eco.Saved().gold);
        var sent = Assert.Single(handler.seen);
        Assert.Equal(HttpMethod.Post, sent.method);
        Assert.Equal("http://cloud.test/data/createNewData", sent.url);
        Assert.Equal("GS_player_7", sent.headers["uuid"]);
        Assert.Equal(eco.store.values[DataPath.SAVE_KEY], sent.body);
        Assert.Equal(1, uploader.stored);
        Assert.DoesNotContain(CloudRecordUploader.FailLog, log);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_push_during_play_goes_out_only_when_the_run_is_not_local(bool isLocal, int requests)
    {
        eco.api.isLocal = isLocal;
        // Finishing the tutorial serves as an ordinary trigger for a push during play.
        eco.api.DoneTutorial();
        Settle();
        Assert.Equal(requests, handler.seen.Count);
    }

    [Theory]
    [InlineData(500, true)]
    [InlineData(404, true)]
    [InlineData(0, true)]      // no reply at all
    [InlineData(200, false)]
    public void A_failed_push_is_logged_once_and_never_retried(int status, bool fails)
    {
        // Status 0 makes the handler answer null, which stands for no reply at all.
        handler.answer = _ => status == 0 ? null : new HttpResponseMessage((HttpStatusCode)status) { Content = new StringContent("r") };

        eco.api.SaveDataToServer();
        Settle();
        // 200 frames of 0.25 seconds give a retry 50 seconds in which to show itself.
        host.Run(200, 0.25f);

        Assert.Single(handler.seen);
        Assert.Equal(fails ? 1 : 0, log.Count(l => l == "SaveDataToServer: fail"));
        Assert.Equal(fails ? 0 : 1, uploader.stored);
    }

    [Fact]
    public void The_push_carries_the_record_as_it_was_when_sent()
    {
        eco.api.SaveDataToServer();
        eco.api.UpdateGold(1);   // a change before the reply arrives
        Settle();
        var sent = UserDataJson.Deserialize(Assert.Single(handler.seen).body)!;
        // The gold in the body is one less than the current amount, so the record was serialized
        // at the call and not when the request completed.
        Assert.Equal(eco.api.GetGold() - 1, sent.gold);
    }

    [Fact]
    public void A_record_without_an_id_is_not_pushed()
    {
        // Without an id the push stops before a request is made, yet it logs the same failure line
        // as a rejected one.
        eco.data.info.uuid = null;
        eco.api.SaveDataToServer();
        Settle();
        Assert.Empty(handler.seen);
        Assert.Contains("SaveDataToServer: fail", log);
    }
}
