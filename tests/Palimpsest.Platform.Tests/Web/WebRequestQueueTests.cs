using System.Collections;
using Palimpsest.Platform.Scenes;
using Palimpsest.Platform.Scenes.Tasks;
using Palimpsest.Platform.Tests.Storage;
using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests.Web;

// Requests queued one behind the other start on a worker as soon as the one before has succeeded.
public sealed class WebRequestQueueTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TinyHttpServer server = new();
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        server.Dispose();
        folder.Dispose();
    }

    private static void AwaitEnd(WebRequest request) =>
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, Patience), "the transfer did not end");

    private string[] RequestedPaths() => server.Requests.Select(r => r[0].Split(' ')[1]).ToArray();

    private static byte[] Payload(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void Queued_files_arrive_whole_in_their_order_without_the_main_thread()
    {
        var bodies = Enumerable.Range(0, 4).Select(i => Payload(150_000 + i, i)).ToArray();
        for (var i = 0; i < bodies.Length; i++) server.Serve($"/f{i}.bin", bodies[i]);

        var requests = new List<WebRequest>();
        for (var i = 0; i < bodies.Length; i++)
        {
            var request = WebRequest.GetToFile(server.Url($"/f{i}.bin"), folder[$"f{i}.bin"]);
            requests.Add(i == 0 ? request.Send() : request.SendAfter(requests[i - 1]));
        }
        AwaitEnd(requests[^1]);

        Assert.All(requests, r => Assert.True(r.Succeeded, r.Error));
        for (var i = 0; i < bodies.Length; i++) Assert.Equal(bodies[i], File.ReadAllBytes(folder[$"f{i}.bin"]));
        Assert.Equal(["/f0.bin", "/f1.bin", "/f2.bin", "/f3.bin"], RequestedPaths());
        Assert.Equal(1, server.Connections);
        requests.ForEach(r => r.Dispose());
    }

    public static TheoryData<string> Failures => ["status", "abort"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void After_a_failure_or_an_abort_the_queued_requests_are_never_sent(string how)
    {
        if (how == "status") server.Fail("/first", 404, "<html>missing</html>", "text/html");
        else server.Ignore("/first");
        server.Serve("/second", Payload(10, 1));
        server.Serve("/third", Payload(10, 2));

        using var first = WebRequest.GetToFile(server.Url("/first"), folder["first"]).Send();
        using var second = WebRequest.GetToFile(server.Url("/second"), folder["second"]).SendAfter(first);
        using var third = WebRequest.GetToFile(server.Url("/third"), folder["third"]).SendAfter(second);
        if (how == "abort")
        {
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == 1, Patience));
            Assert.False(second.IsDone); // waits behind the request in flight
            first.Abort();
        }
        AwaitEnd(third);

        Assert.True(second.IsNetworkError);
        Assert.True(third.IsNetworkError);
        Assert.Equal(0, second.ResponseCode);
        Assert.Equal("Not sent: the transfer before it did not succeed", second.Error);
        Assert.Equal(["/first"], RequestedPaths());
        Assert.False(File.Exists(folder["second"]));
        Assert.False(File.Exists(folder["third"]));
    }

    [Fact]
    public void Queued_behind_a_request_already_over_it_starts_or_fails_at_once()
    {
        server.Serve("/ok", "{}");
        server.Fail("/gone", 500, "down", "text/plain");
        server.Serve("/next", "[1]");
        using var ok = WebRequest.Get(server.Url("/ok")).Send();
        using var gone = WebRequest.Get(server.Url("/gone")).Send();
        AwaitEnd(ok);
        AwaitEnd(gone);

        using var afterOk = WebRequest.Get(server.Url("/next")).SendAfter(ok);
        using var afterGone = WebRequest.Get(server.Url("/next")).SendAfter(gone);
        AwaitEnd(afterOk);
        Assert.True(afterGone.IsDone);

        Assert.Equal("[1]", afterOk.Text);
        Assert.True(afterGone.IsNetworkError);
        Assert.Single(RequestedPaths(), "/next");
    }

    [Fact]
    public void A_request_is_queued_or_sent_once_and_never_behind_itself()
    {
        server.Serve("/a", "{}");
        using var a = WebRequest.Get(server.Url("/a")).Send();
        using var b = WebRequest.Get(server.Url("/a"));
        Assert.Throws<InvalidOperationException>(() => b.SendAfter(b));
        Assert.Throws<ArgumentNullException>(() => b.SendAfter(null!));
        b.SendAfter(a);
        Assert.Throws<InvalidOperationException>(() => b.Send());
        Assert.Throws<InvalidOperationException>(() => b.SendAfter(a));
        Assert.Throws<InvalidOperationException>(() => a.SendAfter(b));
        AwaitEnd(b);
        Assert.True(b.Succeeded);
    }

    [Fact]
    public void Requests_queued_behind_the_same_one_all_start_when_it_succeeds_and_all_fail_when_it_fails()
    {
        server.Ignore("/slow");
        server.Serve("/first", "0");
        server.Serve("/x", "1");
        server.Serve("/y", "2");

        // Queued behind a request not sent yet, so both wait in its queue whatever the timing.
        using var head = WebRequest.Get(server.Url("/first"));
        using var a = WebRequest.Get(server.Url("/x")).SendAfter(head);
        using var b = WebRequest.Get(server.Url("/y")).SendAfter(head);
        head.Send();
        AwaitEnd(a);
        AwaitEnd(b);
        Assert.Equal("1", a.Text);
        Assert.Equal("2", b.Text);

        using var slow = WebRequest.Get(server.Url("/slow")).Send();
        using var next = WebRequest.Get(server.Url("/first")).SendAfter(slow);
        using var x = WebRequest.Get(server.Url("/x")).SendAfter(next);
        using var y = WebRequest.Get(server.Url("/y")).SendAfter(next);
        slow.Abort();
        AwaitEnd(x);
        AwaitEnd(y);
        Assert.True(x.IsNetworkError);
        Assert.True(y.IsNetworkError);
    }

    [Fact]
    public void A_long_queue_behind_a_failure_unwinds_at_once_and_a_long_one_behind_a_success_runs_in_order_on_one_connection()
    {
        server.Fail("/gone", 404, "missing", "text/plain");
        using var gone = WebRequest.Get(server.Url("/gone"));
        var queued = new List<WebRequest> { gone };
        for (var i = 0; i < 50_000; i++) queued.Add(WebRequest.Get(server.Url("/never")).SendAfter(queued[^1]));
        gone.Send();
        AwaitEnd(queued[^1]);
        Assert.All(queued.Skip(1), r => Assert.Equal("Not sent: the transfer before it did not succeed", r.Error));
        Assert.Equal(["/gone"], RequestedPaths());
        queued.ForEach(r => r.Dispose());

        for (var i = 0; i < 40; i++) server.Serve($"/n{i}", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var chain = new List<WebRequest>();
        for (var i = 0; i < 40; i++)
        {
            var request = WebRequest.Get(server.Url($"/n{i}"));
            chain.Add(i == 0 ? request.Send() : request.SendAfter(chain[^1]));
        }
        AwaitEnd(chain[^1]);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), chain.Select(r => r.Text));
        Assert.Equal(1, server.Connections); // kept alive from the failure through the whole chain
        chain.ForEach(r => r.Dispose());
    }

    [Fact]
    public void Aborting_a_queued_request_fails_the_ones_behind_it_at_once_and_a_refused_url_fails_its_queue()
    {
        server.Ignore("/hang");
        using var hanging = WebRequest.Get(server.Url("/hang")).Send();
        using var queued = WebRequest.Get(server.Url("/a")).SendAfter(hanging);
        using var behind = WebRequest.Get(server.Url("/b")).SendAfter(queued);
        queued.Abort();
        AwaitEnd(behind); // while the request before them still waits for its answer
        Assert.False(hanging.IsDone);
        Assert.Equal("Not sent: the transfer before it did not succeed", behind.Error);

        using var refused = WebRequest.Get("ftp://example.org/file");
        using var next = WebRequest.Get(server.Url("/a")).SendAfter(refused);
        refused.Send();
        AwaitEnd(next);
        Assert.Equal("Malformed URL", refused.Error);
        Assert.Equal("Not sent: the transfer before it did not succeed", next.Error);
    }

    public static TheoryData<string> Endings => ["success", "status", "abort", "malformed", "not sent"];

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task Completion_ends_with_the_request_however_it_ends(string ending)
    {
        server.Serve("/ok", "{}");
        server.Fail("/bad", 500, "down", "text/plain");
        server.Ignore("/hang");
        using var before = WebRequest.Get(server.Url("/bad"));
        using var request = ending switch
        {
            "success" => WebRequest.Get(server.Url("/ok")).Send(),
            "status" => WebRequest.Get(server.Url("/bad")).Send(),
            "abort" => WebRequest.Get(server.Url("/hang")).Send(),
            "malformed" => WebRequest.Get("not a url").Send(),
            _ => WebRequest.Get(server.Url("/ok")).SendAfter(before.Send()),
        };
        if (ending == "abort")
        {
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Any(r => r[0].Contains("/hang")), Patience));
            Assert.False(request.Completion.IsCompleted);
            request.Abort();
        }

        await request.Completion.WaitAsync(Patience);
        Assert.True(request.IsDone);
        Assert.Equal(ending == "success", request.Succeeded);
        Assert.Equal(TaskStatus.RanToCompletion, request.Completion.Status);
    }

    private sealed class Holder : Component;

    [Fact]
    public void A_finished_transfer_wakes_the_host_and_its_task_resumes_between_frames()
    {
        server.Serve("/wake", "{\"ok\":true}");
        using var t = new TestEngine();
        string? text = null;
        IEnumerator Fetch()
        {
            using var request = WebRequest.Get(server.Url("/wake"));
            yield return request.Send();
            text = request.Text;
        }
        new SceneObject("Holder").AddComponent<Holder>().StartTask(Fetch());
        var frames = t.Engine.Time.FrameCount;

        t.Engine.RunFrameGap(() => text is null && t.Engine.Wakeup.Wait(Patience));

        Assert.Equal("{\"ok\":true}", text);
        Assert.Equal(frames, t.Engine.Time.FrameCount);
    }
}
