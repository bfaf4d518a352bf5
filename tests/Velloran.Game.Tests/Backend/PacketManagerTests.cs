/*
 * Tests the download queue of PacketManager against the backend's content hosting. Packets are
 * given a path and callbacks, added to the queue and then worked off one after another while Run
 * lets the game advance. An error belongs to the packet that met it, and the queue goes on with
 * the next. m_Connects notes the OnConnect reports: true for a packet that starts, false once the
 * queue has ended or been drained.
 */
using System.Text;

namespace Velloran.Game.Tests.Backend;

public sealed class PacketManagerTests : BackendFixture
{
    private readonly List<bool> m_Connects = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        PacketManager.OnConnect += c => m_Connects.Add(c);
    }

    private static PacketManager Packets => PacketManager.Instance;

    [Fact]
    public void Packets_run_one_at_a_time_in_order_with_progress_and_a_failure_only_reaches_its_own_callback()
    {
        var events = new List<string>();
        var progress = new Dictionary<string, List<float>>();
        int running = 0, mostRunning = 0;
        var results = new Dictionary<string, byte[]?>();

        // Builds a packet that logs its own life: the first progress report counts as its start,
        // and the finish callback as its end. The running counter between the two reveals any
        // overlap.
        BytesPacket Bundle(string name)
        {
            var packet = new BytesPacket((error, data) =>
            {
                running--;
                events.Add(name + (error.Length == 0 ? " ok" : " failed"));
                results[name] = data;
            });
            packet.SetPath(ContentUrl(name));
            progress[name] = new List<float>();
            packet.SetProgressCallback(p =>
            {
                if (progress[name].Count == 0)
                {
                    running++;
                    mostRunning = Math.Max(mostRunning, running);
                    events.Add(name + " start");
                }
                progress[name].Add(p);
            });
            return packet;
        }

        Packets.AddPacket(Bundle("first.bundle"));
        Packets.AddPacket(Bundle("missing.bundle"));
        Packets.AddPacket(Bundle("second.bundle"));
        // The text packet is not logged in events. It comes last, so its arrival means that the
        // bundles before it are done.
        string? text = null, textError = null;
        var catalogue = new TextPacket((error, t) => { textError = error; text = t; });
        catalogue.SetPath(ContentUrl("BundleData.json"));
        Packets.AddPacket(catalogue);
        // Adding only queues: all four are still counted, since no frame has run.
        Assert.Equal(4, Packets.Count);

        Assert.True(Run(() => text is not null && !Packets.IsDownloading));
        Assert.Equal(new[]
        {
            "first.bundle start", "first.bundle ok", "missing.bundle start", "missing.bundle failed",
            "second.bundle start", "second.bundle ok",
        }, events);
        Assert.Equal(1, mostRunning);
        Assert.Equal(ContentBytes("first.bundle", 300_000), results["first.bundle"]);
        Assert.Equal(ContentBytes("second.bundle", 180_000), results["second.bundle"]);
        Assert.Null(results["missing.bundle"]);
        Assert.Equal("", textError);
        // The dash and the Japanese letters would be damaged if the bytes were decoded with the
        // wrong character set.
        Assert.Equal("{\"MANIFEST_NAME\":\"AOS\",\"TEXT\":\"Laterne – ランタン\"}", text);

        // Progress never goes back and ends at 1 for what arrived.
        foreach (var name in new[] { "first.bundle", "second.bundle" })
        {
            var p = progress[name];
            // Pairs each value with its successor, so 0.2, 0.5, 0.5 passes and 0.5, 0.2 fails.
            Assert.True(p.Zip(p.Skip(1)).All(static x => x.Second >= x.First), name);
            Assert.Equal(1f, p[^1]);
        }
        // Four starts, the failed packet included, and a single end for the whole queue.
        Assert.Equal(new[] { true, true, true, true, false }, m_Connects);
        Assert.Equal(0, Packets.Count);
    }

    [Fact]
    public void An_error_drain_drops_every_waiting_packet_and_the_queue_takes_new_ones_at_once()
    {
        var ran = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // Declared inside the loop, so each callback captures its own name.
            var name = "waiting" + i;
            var p = new BytesPacket((_, _) => ran.Add(name));
            p.SetPath(ContentUrl("third.bundle"));
            Packets.AddPacket(p);
        }
        bool drained = false;
        // The callback runs during the call, before any frame, as the check right after it
        // requires.
        Packets.ResDownloadError(() => drained = true);
        Assert.True(drained);
        Assert.Equal(0, Packets.Count);
        // No true came before it: none of the waiting packets had started.
        Assert.Equal(new[] { false }, m_Connects);

        byte[]? data = null;
        var after = new BytesPacket((_, d) => data = d);
        after.SetPath(ContentUrl("third.bundle"));
        Packets.AddPacket(after);
        Assert.True(Run(() => data is not null));
        // Checked only after the later packet has arrived, so a dropped one would have had time to
        // run.
        Assert.Empty(ran);
        Assert.Equal(5_000, data!.Length);
    }

    [Fact]
    public void A_packet_without_form_or_body_gets_and_one_with_a_body_posts_json()
    {
        string? got = null, posted = null, postError = null, badError = null;
        var get = new TextPacket((_, t) => got = t);
        get.SetPath(new Uri(m_Backend.BaseAddress, "health").AbsoluteUri);
        var post = new TextPacket((e, t) => { postError = e; posted = t; });
        post.SetPath(new Uri(m_Backend.BaseAddress, "v1/functions/onGetServerDataV2").AbsoluteUri);
        post.AddBody("{}");
        // The content hosting answers only GET, so posting a form to it fails.
        var form = new TextPacket((e, _) => badError = e);
        form.SetPath(ContentUrl("BundleData.json"));
        form.AddParameter("a", "b");
        // Appends to the form's error instead of replacing it. This relies on the queue's order:
        // the form packet has finished by then, and the "|" tells the wait below that both errors
        // are in.
        var notHttp = new BytesPacket((e, _) => badError += "|" + e);
        notHttp.SetPath("file:///etc/passwd");
        foreach (var p in new BasedPacket[] { get, post, form, notHttp }) Packets.AddPacket(p);

        Assert.True(Run(() => badError is not null && badError.Contains('|')));
        Assert.Equal("{\"STATUS\":\"OK\"}", got);
        Assert.Equal("", postError);
        Assert.Contains("\"DT\"", posted);
        // The form was sent as a POST, which the hosting answers with 405.
        Assert.StartsWith("HTTP 405", badError);
        Assert.Contains("not an http or https address", badError);
    }
}
