extern alias rendezvous;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using rendezvous::Tolva.Rendezvous;
using Tolva.Engine;
using Tolva.Game.Online;
using Tolva.Game.Services;

namespace Tolva.Game.Tests;

/// <summary>Our rendezvous service: its pairing and room rules alone, then with real game clients on loopback.</summary>
public sealed class RendezvousServiceTests
{
    const string Salt = OnlineTuning.Salt;
    static readonly DateTime T0 = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    static readonly IPEndPoint A = new(IPAddress.Loopback, 5001), B = new(IPAddress.Loopback, 5002), C = new(IPAddress.Loopback, 5003);

    static string Req(string payload, int roomMode = 0) =>
        RendezvousProtocol.BuildRequest(Salt, 321, RendezvousProtocol.RequestFields(roomMode, "192.168.0.9", 12128, payload));

    static string[] To(List<Outgoing> o, IPEndPoint who) => o.Where(x => x.To.Equals(who)).Select(x => x.Text).ToArray();

    [Fact]
    public void Two_searchers_are_paired_with_one_seed_the_first_as_host()
    {
        var s = new RendezvousService(Salt, n => n - 1);
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), A, T0), A));
        Assert.Equal(new[] { "002" }, To(s.Handle(Req("001A"), A, T0), A));
        // Still waiting: a search repeat is answered "002", not a new "001".
        Assert.Equal(new[] { "002" }, To(s.Handle(Req("000"), A, T0.AddSeconds(2)), A));
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), B, T0.AddSeconds(3)), B));
        var o = s.Handle(Req("001A"), B, T0.AddSeconds(3));
        const string list = "127.0.0.1,5001|127.0.0.1,5002|";
        Assert.Equal(new[] { "0040&0&987654320&" + list }, To(o, A));
        Assert.Equal(new[] { "002", "0040&1&987654320&" + list }, To(o, B));
        Assert.Equal(0, s.WaitingCount);
    }

    [Fact]
    public void A_paired_client_asking_again_gets_its_match_reply_again_until_the_pairing_lapses()
    {
        var s = new RendezvousService(Salt, n => n - 1);
        foreach (var who in new[] { A, B })
        {
            s.Handle(Req("000"), who, T0);
            s.Handle(Req("001A"), who, T0);
        }
        const string list = "127.0.0.1,5001|127.0.0.1,5002|";
        string forA = "0040&0&987654320&" + list, forB = "0040&1&987654320&" + list;
        // C waits meanwhile: a repeat from a paired client must not pair it again.
        s.Handle(Req("000"), C, T0.AddSeconds(1));
        s.Handle(Req("001A"), C, T0.AddSeconds(1));

        // Each lost reply is recovered by the client's own retry: its search keep-alive or its confirm.
        Assert.Equal(new[] { forA }, To(s.Handle(Req("000"), A, T0.AddSeconds(2)), A));
        var again = s.Handle(Req("001A"), B, T0.AddSeconds(2));
        Assert.Equal(new[] { "002", forB }, again.Select(o => o.Text));
        Assert.All(again, o => Assert.Equal(B, o.To));
        Assert.Equal(1, s.WaitingCount);
        Assert.Equal(new[] { forA }, To(s.Handle(Req("000"), A, T0.AddSeconds(8)), A));

        // Once the pairing has lapsed a search is a new one.
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), B, T0.AddSeconds(2) + RendezvousService.PairingHold), B));
    }

    [Fact]
    public void A_pairing_is_kept_while_its_client_keeps_asking_and_forgotten_once_it_falls_silent()
    {
        var s = new RendezvousService(Salt, n => n - 1);
        foreach (var who in new[] { A, B })
        {
            s.Handle(Req("000"), who, T0);
            s.Handle(Req("001A"), who, T0);
        }
        string forA = "0040&0&987654320&127.0.0.1,5001|127.0.0.1,5002|";
        // A missed its reply and asks every two seconds, a request lost now and then (an 8 s gap):
        // the pairing stays for it, though it is older than the silence allowed.
        foreach (int at in new[] { 2, 4 })
            Assert.Equal(new[] { forA }, To(s.Handle(Req("000"), A, T0.AddSeconds(at)), A));
        // B got its reply and started: silent for more than nine seconds, its next search is a new one.
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), B, T0.AddSeconds(9.5)), B));
        foreach (int at in new[] { 12, 14, 16 })
            Assert.Equal(new[] { forA }, To(s.Handle(Req("000"), A, T0.AddSeconds(at)), A));
        // Twenty seconds after the pairing it is gone whatever.
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), A, T0.AddSeconds(21)), A));
    }

    /// <summary>A searching client as the game runs one: it resends its search every two seconds, four
    /// times, then gives up; confirms each "001" and resends the confirm the same way; keeps searching
    /// every two seconds once the service has it, and starts on the first match reply.</summary>
    sealed class SimulatedSearcher(IPEndPoint endPoint, Action<SimulatedSearcher, string> send, Action<double, Action> after)
    {
        public readonly IPEndPoint EndPoint = endPoint;
        public string? Match;
        public bool Failed;
        int phase, retries, epoch;

        public void Search() { SetPhase(1); send(this, "000"); }

        void SetPhase(int p)
        {
            if (p == phase) return;
            phase = p;
            retries = 0;
            int mine = ++epoch;
            if (p > 0) after(OnlineTuning.MatchResendSeconds, () => Tick(mine));
        }

        void Tick(int mine)
        {
            if (mine != epoch || Match != null || Failed) return;
            if (phase is 1 or 2 && retries >= OnlineTuning.MatchResendLimit) { Failed = true; phase = 0; return; }
            if (phase is 1 or 2) retries++;
            send(this, phase == 2 ? "001A" : "000");
            after(OnlineTuning.MatchResendSeconds, () => Tick(mine));
        }

        public void OnReply(string text)
        {
            if (Match != null || Failed) return;
            switch (text[..3])
            {
                case "001" when phase != 2: send(this, "001A"); SetPhase(2); break;
                case "002" when phase != 3: SetPhase(3); break;
                case "004": Match = text; SetPhase(0); break;
                case "-98": Failed = true; SetPhase(0); break;
            }
        }
    }

    [Fact]
    public void Under_loss_and_jitter_matches_start_on_both_sides()
    {
        // 400 searchers arriving over five minutes; every datagram either way is lost one time in five
        // and delayed 10 to 110 ms.
        // SplitMix64: the seeded System.Random lags behind itself, which the fixed two-second timers
        // of many clients turn into runs of losses on one client.
        ulong state = 14;
        double Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return ((z ^ (z >> 31)) >> 11) * (1.0 / (1UL << 53));
        }
        var service = new RendezvousService(Salt, n => (int)(Next() * n));
        var events = new PriorityQueue<Action, (double, long)>();
        long order = 0;
        double now = 0;
        void After(double seconds, Action action) => events.Enqueue(action, (now + seconds, order++));
        void Carry(Action deliver) { if (Next() >= 0.2) After(0.01 + Next() * 0.1, deliver); }
        var byEndPoint = new Dictionary<IPEndPoint, SimulatedSearcher>();
        void Send(SimulatedSearcher from, string payload) => Carry(() =>
        {
            foreach (var o in service.Handle(Req(payload), from.EndPoint, T0.AddSeconds(now)))
                Carry(() => byEndPoint[o.To].OnReply(o.Text));
        });
        for (int i = 0; i < 400; i++)
        {
            var c = new SimulatedSearcher(Port(1 + i / 4, 6000 + i), Send, After);
            byEndPoint[c.EndPoint] = c;
            After(Next() * 300, c.Search);
        }
        for (int steps = 0; steps < 1_000_000 && events.TryDequeue(out var action, out var when); steps++)
        {
            now = when.Item1;
            action();
        }

        var started = byEndPoint.Values.Where(c => c.Match != null).ToList();
        int alone = 0;
        foreach (var c in started)
        {
            var parts = c.Match!.Split('&');
            var list = parts[3].Split('|', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(RendezvousProtocol.AddressText(c.EndPoint), list);
            Assert.True(RendezvousProtocol.TryParseAddressText(list.Single(a => a != RendezvousProtocol.AddressText(c.EndPoint)), out var other));
            var partner = byEndPoint[other];
            if (partner.Match == null) { alone++; continue; }
            Assert.Equal(parts[2], partner.Match.Split('&')[2]);
            Assert.Equal(parts[3], partner.Match.Split('&')[3]);
        }
        // Without the kept pairing about a quarter of the matches start on one side only. What is left is a
        // client paired on its last confirm resend that loses every answer after it: it gives up itself.
        Assert.InRange(alone, 0, 1);
        Assert.InRange(started.Count, 360, 400);
    }

    [Fact]
    public void A_searcher_not_heard_for_a_while_is_not_paired()
    {
        var s = new RendezvousService(Salt);
        s.Handle(Req("000"), A, T0);
        s.Handle(Req("001A"), A, T0);
        s.Handle(Req("000"), B, T0.AddSeconds(20));
        var o = s.Handle(Req("001A"), B, T0.AddSeconds(20));
        Assert.Equal(new[] { "002" }, To(o, B));
        Assert.Empty(To(o, A));
        // A confirmation that was never asked for is ignored.
        Assert.Empty(s.Handle(Req("001A"), C, T0.AddSeconds(20)));
    }

    /// <summary>A searcher confirms at 0 and sends its keep-alive searches at the given times (in
    /// periods of the client's own search keep-alive); does a partner that confirms later pair with it?</summary>
    [Theory]
    [InlineData(new double[0], 1.4, true)]
    [InlineData(new double[0], 1.6, false)]
    [InlineData(new[] { 1.0, 2.0 }, 3.4, true)]
    [InlineData(new[] { 1.0 }, 2.6, false)]
    public void A_waiting_searcher_is_dropped_just_past_one_missed_keep_alive(double[] keepAlives, double partnerAt, bool paired)
    {
        double period = OnlineTuning.MatchResendSeconds;
        DateTime At(double periods) => T0.AddSeconds(periods * period);
        var s = new RendezvousService(Salt);
        s.Handle(Req("000"), A, T0);
        s.Handle(Req("001A"), A, T0);
        foreach (var k in keepAlives) Assert.Equal(new[] { "002" }, To(s.Handle(Req("000"), A, At(k)), A));
        s.Handle(Req("000"), B, At(partnerAt));
        var o = s.Handle(Req("001A"), B, At(partnerAt));
        Assert.Equal(paired, To(o, A).Any(t => t.StartsWith("004", StringComparison.Ordinal)));
        // A dropped searcher that is still there is taken in again by its next search.
        if (!paired) Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), A, At(partnerAt)), A));
    }

    static IPEndPoint Port(int address, int port) => new(new IPAddress(new byte[] { 10, 0, 0, (byte)address }), port);

    [Fact]
    public void One_address_cannot_fill_the_searcher_table()
    {
        var s = new RendezvousService(Salt);
        var answers = Enumerable.Range(1, 300).Select(p => To(s.Handle(Req("000"), Port(9, p), T0), Port(9, p)).Single()).ToList();
        Assert.Equal(8, answers.Count(a => a == "001"));
        Assert.All(answers.Skip(8), a => Assert.Equal("-98", a));
        // Everyone else still searches.
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), Port(10, 1), T0), Port(10, 1)));

        // Slots come back once a pair of that address is made, and once its unconfirmed searches lapse.
        s.Handle(Req("001A"), Port(9, 1), T0);
        s.Handle(Req("001A"), Port(9, 2), T0);
        Assert.Equal(new[] { "001", "001", "-98" }, new[] { 301, 302, 303 }.Select(p => To(s.Handle(Req("000"), Port(9, p), T0), Port(9, p)).Single()));
        var later = T0 + RendezvousService.PendingTimeout + TimeSpan.FromSeconds(1);
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), Port(9, 304), later), Port(9, 304)));
    }

    [Fact]
    public void A_waiting_searcher_that_lapses_gives_back_its_place_in_its_address_count()
    {
        var s = new RendezvousService(Salt);
        // One confirmed searcher waits; seven more of its address have only asked.
        s.Handle(Req("000"), Port(9, 1), T0);
        Assert.Equal(new[] { "002" }, To(s.Handle(Req("001A"), Port(9, 1), T0), Port(9, 1)));
        for (int p = 2; p <= 8; p++) Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), Port(9, p), T0), Port(9, p)));
        Assert.Equal(new[] { "-98" }, To(s.Handle(Req("000"), Port(9, 9), T0.AddSeconds(2.9)), Port(9, 9)));
        // Three seconds without a keep-alive drop the waiting one, and with it its place; the seven
        // others are still within their ten seconds.
        Assert.Equal(new[] { "001" }, To(s.Handle(Req("000"), Port(9, 9), T0.AddSeconds(3.1)), Port(9, 9)));
        Assert.Equal(0, s.WaitingCount);
        Assert.Equal(8, s.SearcherCount);
    }

    /// <summary>Whether the service takes in one more of the given kind from the endpoint: a search, a
    /// room request (its "100" asked back), or a whole room made.</summary>
    static bool Admits(RendezvousService s, string kind, IPEndPoint from, DateTime now) => kind switch
    {
        "search" => To(s.Handle(Req("000"), from, now), from).SequenceEqual(["001"]),
        "request" => To(s.Handle(Req("100", 1), from, now), from).SequenceEqual(["100"]),
        _ => MakeRoom(s, from, now) != null,
    };

    static IPEndPoint At(byte a, byte b, byte c, int port) => new(new IPAddress(new byte[] { 10, a, b, c }), port);

    [Theory]
    [InlineData("search")]
    [InlineData("request")]
    [InlineData("room")]
    public void Each_table_takes_eight_from_an_address_and_sixty_four_from_a_slash_24(string kind)
    {
        var s = new RendezvousService(Salt);
        Assert.Equal(8, Enumerable.Range(1, 20).Count(p => Admits(s, kind, At(1, 1, 1, p), T0)));
        // A hundred addresses of another /24, one port each: the block's limit, not the address's.
        Assert.Equal(64, Enumerable.Range(1, 100).Count(a => Admits(s, kind, At(2, 2, (byte)a, 7), T0)));
        Assert.False(Admits(s, kind, At(2, 2, 200, 7), T0));
        // The /24 next door and the first address's own neighbours are not held back.
        Assert.True(Admits(s, kind, At(2, 3, 1, 7), T0));
        Assert.True(Admits(s, kind, At(1, 1, 2, 1), T0));
    }

    [Fact]
    public void A_crowd_filling_every_table_cannot_keep_a_newcomer_from_another_block_out()
    {
        var s = new RendezvousService(Salt);
        string search = Req("000"), ask = Req("100", 1), answer = Req("101A", 1);
        // A packed /24 (255 addresses, eight ports each) and 2,040 addresses each in a /24 of its own,
        // all at once: every table ends full, the packed block holding its 64 of each.
        var packed = Enumerable.Range(1, 255).SelectMany(a => Enumerable.Range(1, 8).Select(p => At(200, 0, (byte)a, p))).ToList();
        var spread = Enumerable.Range(0, 2040).SelectMany(a => Enumerable.Range(1, 8).Select(p => At((byte)(a / 256), (byte)(a % 256), 1, p))).ToList();
        string? firstPackedRoom = null, secondPackedRoom = null;
        foreach (var who in packed.Concat(spread))
        {
            s.Handle(search, who, T0);
            if (To(s.Handle(ask, who, T0), who).SequenceEqual(["100"])
                && To(s.Handle(answer, who, T0), who).SingleOrDefault() is { } made && made.StartsWith("102", StringComparison.Ordinal))
            {
                if (who.Address.GetAddressBytes()[1] != 200) continue;
                if (firstPackedRoom == null) firstPackedRoom = made[3..].Split(',')[0];
                else secondPackedRoom ??= made[3..].Split(',')[0];
            }
        }
        // Room requests left waiting for their answer: 64 from the packed block, eight each from 504 others.
        foreach (var who in packed.Take(64).Concat(spread.Take(4032))) s.Handle(ask, who, T0);
        Assert.Equal(16384, s.SearcherCount);
        Assert.Equal(16384, s.RoomCount);
        // The packed block's oldest room has been joined; a full room table takes a room nobody has joined.
        Assert.StartsWith("110", To(s.Handle(Req("110" + firstPackedRoom, 1), At(250, 0, 1, 1), T0), At(250, 0, 1, 1)).Single());

        // A newcomer from a /24 of its own searches and makes a room; each table took from the packed block.
        var newcomer = new IPEndPoint(IPAddress.Parse("192.0.2.10"), 4000);
        Assert.Equal(new[] { "001" }, To(s.Handle(search, newcomer, T0.AddSeconds(1)), newcomer));
        string? id = MakeRoom(s, newcomer, T0.AddSeconds(1));
        Assert.NotNull(id);
        Assert.StartsWith("110", To(s.Handle(Req("110" + id, 1), At(250, 0, 2, 1), T0.AddSeconds(1)), At(250, 0, 2, 1)).Single());
        Assert.StartsWith("110", To(s.Handle(Req("110" + firstPackedRoom, 1), At(250, 0, 3, 1), T0.AddSeconds(1)), At(250, 0, 3, 1)).Single());
        Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + secondPackedRoom, 1), At(250, 0, 4, 1), T0.AddSeconds(1)), At(250, 0, 4, 1)));
        // The packed block's first searcher went: it now holds as much as any block, so it is refused
        // rather than swapped for an equal, while a searcher of a spread address is still held ("001").
        Assert.Equal(new[] { "-98" }, To(s.Handle(search, packed[0], T0.AddSeconds(1)), packed[0]));
        Assert.Equal(new[] { "001" }, To(s.Handle(search, spread[0], T0.AddSeconds(1)), spread[0]));
        Assert.Equal(16384, s.SearcherCount);
        Assert.Equal(16384, s.RoomCount);
    }

    /// <summary>Makes a room for the host; its id, or null when the service refused it.</summary>
    static string? MakeRoom(RendezvousService s, IPEndPoint host, DateTime now)
    {
        s.Handle(Req("100", 1), host, now);
        var made = To(s.Handle(Req("101A", 1), host, now), host).Single();
        return made.StartsWith("102", StringComparison.Ordinal) ? made[3..].Split(',')[0] : null;
    }

    [Fact]
    public void One_address_cannot_fill_the_room_table_and_idle_lobbies_close()
    {
        var s = new RendezvousService(Salt);
        var ids = Enumerable.Range(1, 1200).Select(p => MakeRoom(s, Port(9, p), T0)).ToList();
        Assert.Equal(8, ids.Count(id => id != null));
        string? other = MakeRoom(s, Port(10, 1), T0);
        Assert.NotNull(other);

        // A lobby that someone joins stays; one nobody joins closes after ten idle minutes.
        var nearly = T0.AddMinutes(10).AddSeconds(-1);
        Assert.Equal(new[] { "110" + "10.0.0.10,1" }, To(s.Handle(Req("110" + other, 1), Port(20, 1), nearly), Port(20, 1)));
        var past = T0.AddMinutes(10).AddSeconds(1);
        Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + ids.First(id => id != null), 1), Port(20, 1), past), Port(20, 1)));
        Assert.Equal(1, s.RoomCount);
        Assert.NotNull(MakeRoom(s, Port(9, 2000), past));
    }

    [Fact]
    public void Room_id_guesses_are_throttled_per_address_and_a_throttled_guess_finds_nothing()
    {
        var s = new RendezvousService(Salt);
        string id = MakeRoom(s, A, T0)!;
        string wrong = id == "1.000000" ? "1.000001" : "1.000000";
        // Guesses from many ports of one address share one allowance.
        for (int i = 0; i < RendezvousService.JoinBurst; i++)
            Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + wrong, 1), Port(9, 100 + i), T0), Port(9, 100 + i)));
        var o = s.Handle(Req("110" + id, 1), Port(9, 1), T0);
        Assert.Equal(new[] { "111" }, o.Select(x => x.Text));
        Assert.Empty(To(o, A));

        // Another address joins at once; a found room costs no guess.
        for (int i = 0; i < RendezvousService.JoinBurst + 2; i++)
            Assert.Equal(new[] { "110127.0.0.1,5001" }, To(s.Handle(Req("110" + id, 1), Port(10, 1), T0), Port(10, 1)));
        // The throttled address gets one guess back per refill time.
        var next = T0 + RendezvousService.JoinRefill;
        Assert.Equal(new[] { "110127.0.0.1,5001" }, To(s.Handle(Req("110" + id, 1), Port(9, 1), next), Port(9, 1)));
        Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + wrong, 1), Port(9, 1), next), Port(9, 1)));
        Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + id, 1), Port(9, 1), next), Port(9, 1)));
    }

    [Fact]
    public void Each_client_is_answered_through_the_socket_it_speaks_to()
    {
        var s = new RendezvousService(Salt);
        s.Handle(Req("000"), A, T0, via: 0);
        s.Handle(Req("001A"), A, T0, via: 0);
        s.Handle(Req("000"), B, T0, via: 1);
        var pair = s.Handle(Req("001A"), B, T0, via: 1);
        Assert.All(pair, o => Assert.Equal(o.To.Equals(A) ? 0 : 1, o.Via));
        Assert.Equal(3, pair.Count);

        string id = MakeRoom(s, C, T0)!;
        var join = s.Handle(Req("110" + id, 1), Port(9, 1), T0, via: 2);
        Assert.Equal(new[] { (Port(9, 1), 2), (C, 0) }, join.Select(o => (o.To, o.Via)));
    }

    [Fact]
    public void Room_is_made_after_the_asked_answer_and_found_by_its_id()
    {
        var s = new RendezvousService(Salt, n => n / 2);
        Assert.Empty(s.Handle(Req("101A", 1), A, T0));
        Assert.Equal(new[] { "100" }, To(s.Handle(Req("100", 1), A, T0), A));
        var made = To(s.Handle(Req("101A", 1), A, T0), A).Single();
        Assert.Equal("102" + "50.500000,127.0.0.1,5001", made);

        var join = s.Handle(Req("110" + "50.500000", 1), B, T0);
        Assert.Equal(new[] { "110127.0.0.1,5001" }, To(join, B));
        Assert.Equal(new[] { "112127.0.0.1,5002" }, To(join, A));
        Assert.Equal(new[] { "111" }, To(s.Handle(Req("110" + "50.500001", 1), B, T0), B));

        // A new room of the same host replaces its old one.
        s.Handle(Req("100", 1), A, T0);
        s.Handle(Req("101A", 1), A, T0);
        Assert.Equal(1, s.RoomCount);
    }

    [Fact]
    public void The_datagram_reader_gives_the_verdict_and_payload_of_the_text_reader()
    {
        static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);
        string Build(string fields, int nonce = 500) => RendezvousProtocol.BuildRequest(Salt, nonce, fields);
        var cases = new List<byte[]>();
        foreach (var payload in new[] { "000", "001A", "100", "101A", "11012.123456", "110", "1101.2&3&x", "", "ünï©ødé 𝄞" })
            cases.Add(Bytes(Req(payload)));
        foreach (var fields in new[] { "+1&ip&12128&000", " 0&ip& 5 &000", "-0&&-7&000", "1x&ip&5&000", "0&ip&5x&000", "0&ip&5", "0&ip", "&&&", "2147483648&ip&5&000", "0\u00a0&ip&5&000" })
            cases.Add(Bytes(Build(fields)));
        cases.Add(Bytes(Build("0&ip&5&000", 100)));
        cases.Add(Bytes(Build("0&ip&5&000", 998)));
        cases.Add(Bytes(RendezvousProtocol.RequestCheck(Salt, 999, "0&ip&5&000") + "999" + "0&ip&5&000"));
        // Bad UTF-8 reads as the replacement character: a check made over that text passes either way.
        var replaced = Bytes(Build("0&ip&5&110\uFFFD"));
        int at = replaced.AsSpan().IndexOf(new byte[] { 0xEF, 0xBF, 0xBD });
        byte[] badUtf8 = [.. replaced[..at], 0xFF, .. replaced[(at + 3)..]];
        cases.Add(badUtf8);
        cases.Add([.. replaced[..at], 0xC3, .. replaced[(at + 3)..]]);
        var upper = Bytes(Req("000"));
        upper[3] = (byte)char.ToUpperInvariant((char)upper[3]);
        cases.Add(upper);
        var accent = Bytes(Req("000"));
        cases.Add([0xC3, 0xA9, .. accent[2..]]);
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            var b = Bytes(Req("000"));
            b[random.Next(b.Length)] = (byte)random.Next(256);
            cases.Add(b);
        }
        using var reader = new RequestReader(Salt);
        int passed = 0;
        foreach (var c in cases)
        {
            string? expected = RendezvousProtocol.ParseRequest(Salt, System.Text.Encoding.UTF8.GetString(c))?.Payload;
            bool ok = reader.TryRead(c, out var payload);
            Assert.Equal(expected, ok ? System.Text.Encoding.UTF8.GetString(payload) : null);
            if (ok) passed++;
        }
        Assert.InRange(passed, 20, 60);
        Assert.True(reader.TryRead(badUtf8, out var read));
        Assert.Equal("110\uFFFD", System.Text.Encoding.UTF8.GetString(read));
    }

    [Fact]
    public void Unchecked_or_garbled_requests_get_no_answer()
    {
        var s = new RendezvousService(Salt);
        var random = new Random(3);
        var cases = new List<string>
        {
            "", "000", RendezvousProtocol.BuildRequest("other-salt!", 321, "0&x&1&000"),
            Req("000")[..^1] + "1", new string('a', 29) + "500" + "0&1.2.3.4&5&000",
        };
        for (int i = 0; i < 200; i++)
        {
            var chars = new char[random.Next(0, 80)];
            for (int k = 0; k < chars.Length; k++) chars[k] = (char)random.Next(1, 0x3000);
            cases.Add(new string(chars));
        }
        foreach (var c in cases) Assert.Empty(s.Handle(c, A, T0));
        // Checked but unknown requests are ignored too.
        Assert.Empty(s.Handle(Req("999"), A, T0));
    }
}

/// <summary>Game clients meeting through our rendezvous service on loopback.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class RendezvousEndToEndTests : IDisposable
{
    readonly BoardFixture f;
    readonly RendezvousServer server;
    readonly OnlineClient a, b;
    HeadlessHost Host => f.Host;

    public RendezvousEndToEndTests()
    {
        f = new BoardFixture();
        server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), OnlineTuning.Salt);
        a = new OnlineClient("A");
        b = new OnlineClient("B");
        // The clients share one settings store, so each connects with its own port in turn.
        Connect(a);
        Connect(b);
        // After the components' start, which fills the name fields from the stored settings.
        a.Game.userNameInput!.Content = "Ana";
        b.Game.userNameInput!.Content = "Ben";
        f.Pc.onlineMode = 1;
        Host.Frame();
    }

    void Connect(OnlineClient c)
    {
        c.Net.serviceHost = "127.0.0.1";
        c.Net.servicePort = server.LocalEndPoint.Port;
        // Each socket binds a port of the system's choice, read back by the transport.
        GameRun.Current.Hooks.bindAnyPort = true;
        PlayerPrefs.SetInt(StoredKeys.P2PPort, 1);
        c.Net.ConnectService();
        Assert.True(Host.Until(() => c.Net.connected));
    }

    public void Dispose()
    {
        f.Dispose();
        server.Dispose();
    }

    [Fact]
    public void Random_match_pairs_two_clients_who_then_talk_directly()
    {
        a.Net.searching = b.Net.searching = true;
        a.Net.RequestRandomMatch();
        // The service pairs searchers in the order their confirmations reach it; the two clients would
        // confirm from their own receive threads, in either order. A waits first, so it hosts.
        Assert.True(Host.Until(() => a.Net.matchPhase == 3), "A's search was not confirmed");
        b.Net.RequestRandomMatch();
        Assert.True(Host.Until(() => a.Net.peers.Count == 2 && b.Net.peers.Count == 2));

        Assert.Equal(a.Net.matchSeed, b.Net.matchSeed);
        Assert.NotEqual("", a.Net.matchSeed);
        Assert.Equal((0, 0), (a.Net.hostIndex, a.Net.selfIndex));
        Assert.Equal((0, 1), (b.Net.hostIndex, b.Net.selfIndex));
        Assert.Equal(new[] { a.LoopbackAddress, b.LoopbackAddress }, a.Net.peers.Select(p => p.address));
        Assert.Equal(a.Net.peers.Select(p => p.address), b.Net.peers.Select(p => p.address));
        Assert.True(a.Net.sendToAll && b.Net.sendToAll);
        Assert.Equal(a.Net.matchSeed, f.Pc.seedPrefix);
        Assert.True(PlayerP2PNet.racePhase > 2, "the countdown runs");

        // The race phase is one value per run (both clients share this runtime), so only the client whose match reply is handled
        // first starts its match here (the two receive threads decide which). Its first start signal may
        // beat the other's peer list and be dropped, but its repeated clock or name messages get through.
        // Then a result goes each way.
        var (starter, other, starterIndex) = a.Net.searching ? (b, a, 1) : (a, b, 0);
        Assert.False(starter.Net.searching);
        Assert.True(Host.Until(() => other.Received.Any(m => m.sender == starterIndex && m.message.Length > 0)));
        // Sent to the other by its place: once the starter races, the other (which never races here) falls
        // silent and may be marked as left, and sends to all skip a peer that has left.
        a.Net.SendToPeersNow("0990", 1);
        b.Net.SendToPeersNow("0980", 0);
        Assert.True(Host.Until(() => b.Received.Contains(("0990", 0)) && a.Received.Contains(("0980", 1))));
    }

    [Fact]
    public void Room_is_created_joined_and_the_guest_admitted_by_the_host()
    {
        a.Net.CreateRoom();
        Assert.True(Host.Until(() => a.Net.roomRole == 1));
        string id = a.Game.roomIdText!.Content;
        Assert.Matches(@"^\d+\.\d{6}$", id);
        Assert.Equal(a.LoopbackAddress, a.Net.peers.Single().address);

        b.Game.roomIdInputText!.Content = id;
        b.Net.JoinRoom();
        Assert.True(Host.Until(() => b.Net.roomRole == 2));
        Assert.Equal(a.LoopbackAddress, b.Net.roomHostAddress);
        Assert.Equal(id, b.Net.lastRoomId);

        // The guest's lobby announcements get it admitted, and the host is heard: its one hole punch, or
        // (when that beat the guest's own peer list) its answers to the announcements.
        Assert.True(Host.Until(() => b.Received.Any(m => m.sender == 0) && a.Net.peers.Count == 2));
        Assert.Equal(b.LoopbackAddress, a.Net.peers[1].address);
        Assert.True(Host.Until(() => a.Received.Any(m => m.message == "010" + (GlobalMarketHelper.IsSignedIn() ? "1," : "0,") + "Ben" && m.sender == 1)));

        // A wrong id is refused with the room-not-found message.
        Log.ClearRecent();
        b.Game.roomIdInputText.Content = id + "9";
        b.Net.JoinRoom();
        Assert.True(Host.Until(() => Log.Contains(I18N.GetText("^room_404"))));
    }
}

/// <summary>The service on real sockets, spoken to from bare loopback sockets.</summary>
public sealed class RendezvousServerTests
{
    static string Req(string payload) =>
        RendezvousProtocol.BuildRequest(OnlineTuning.Salt, 321, RendezvousProtocol.RequestFields(0, "127.0.0.3", 12128, payload));

    sealed class Probe : IDisposable
    {
        readonly System.Net.Sockets.Socket socket = new(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        public Probe(IPAddress bind)
        {
            socket.Bind(new IPEndPoint(bind, 0));
            socket.ReceiveTimeout = 3000;
        }
        public void Send(IPEndPoint to, string text) => socket.SendTo(System.Text.Encoding.UTF8.GetBytes(text), to);
        public (IPEndPoint from, string text) Receive()
        {
            var buffer = new byte[2048];
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int n = socket.ReceiveFrom(buffer, ref from);
            return ((IPEndPoint)from, System.Text.Encoding.UTF8.GetString(buffer, 0, n));
        }
        public void Dispose() => socket.Dispose();
    }

    [Fact]
    public void Each_client_is_answered_from_the_address_it_sent_to()
    {
        var first = IPAddress.Loopback;
        var second = IPAddress.Parse("127.0.0.2");
        using var server = new RendezvousServer([new IPEndPoint(first, 0), new IPEndPoint(second, 0)], OnlineTuning.Salt);
        var one = new IPEndPoint(first, server.LocalEndPoint.Port);
        var two = new IPEndPoint(second, server.LocalEndPoint.Port);
        Assert.Equal(new[] { one, two }, server.LocalEndPoints);
        using var x = new Probe(IPAddress.Parse("127.0.0.3"));
        using var y = new Probe(IPAddress.Parse("127.0.0.3"));

        y.Send(two, Req("000"));
        Assert.Equal((two, "001"), y.Receive());
        x.Send(one, Req("000"));
        Assert.Equal((one, "001"), x.Receive());
        x.Send(one, Req("001A"));
        Assert.Equal((one, "002"), x.Receive());
        // The confirm through the second address pairs them: each hears its match from its own address.
        y.Send(two, Req("001A"));
        Assert.Equal((two, "002"), y.Receive());
        var (fromY, matchY) = y.Receive();
        var (fromX, matchX) = x.Receive();
        Assert.Equal((two, one), (fromY, fromX));
        Assert.StartsWith("0040&1&", matchY);
        Assert.StartsWith("0040&0&", matchX);
    }

    [Fact]
    public void Serving_every_address_binds_each_local_address_on_one_port()
    {
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Any, 0), OnlineTuning.Salt);
        Assert.Contains(new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint.Port), server.LocalEndPoints);
        Assert.All(server.LocalEndPoints, e => Assert.Equal(server.LocalEndPoint.Port, e.Port));
        Assert.DoesNotContain(server.LocalEndPoints, e => e.Address.Equals(IPAddress.Any));
        using var x = new Probe(IPAddress.Loopback);
        x.Send(new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint.Port), Req("000"));
        Assert.Equal((new IPEndPoint(IPAddress.Loopback, server.LocalEndPoint.Port), "001"), x.Receive());
    }
}

/// <summary>The service as an operator runs it: its log, its faults, and the program started and stopped
/// as a service manager does.</summary>
public sealed class RendezvousOperationTests
{
    static string Req(string payload, int roomMode = 0) =>
        RendezvousProtocol.BuildRequest(OnlineTuning.Salt, 321, RendezvousProtocol.RequestFields(roomMode, "127.0.0.3", 12128, payload));

    static System.Net.Sockets.Socket Bound(IPAddress address)
    {
        var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        s.Bind(new IPEndPoint(address, 0));
        s.ReceiveTimeout = 10000;
        return s;
    }

    static string Ask(System.Net.Sockets.Socket from, IPEndPoint to, string request)
    {
        from.SendTo(System.Text.Encoding.UTF8.GetBytes(request), to);
        var buffer = new byte[2048];
        return System.Text.Encoding.UTF8.GetString(buffer, 0, from.Receive(buffer));
    }

    /// <summary>Keeps each line the log writes; lines come from the server's thread.</summary>
    sealed class LineSink : TextWriter
    {
        public readonly ConcurrentQueue<string> Lines = new();
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(string? value) => Lines.Enqueue(value ?? "");
        public override void Write(char value) => throw new NotSupportedException("the log writes whole lines");
    }

    const string Stamp = @"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receive_error_is_logged_and_receiving_goes_on_and_replies_are_logged_only_when_verbose(bool verbose)
    {
        var sink = new LineSink();
        var log = new ServiceLog(sink, verbose ? Severity.Debug : Severity.Info);
        int calls = 0;
        // The first two receive calls fail as a broken network would; then the socket's own call.
        RendezvousServer.Receiver faulty = (socket, buffer, from) =>
            Interlocked.Increment(ref calls) <= 2
                ? throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.NetworkDown)
                : socket.ReceiveFrom(buffer, System.Net.Sockets.SocketFlags.None, from);
        using var server = new RendezvousServer([new IPEndPoint(IPAddress.Loopback, 0)], OnlineTuning.Salt, log, faulty);
        using var client = Bound(IPAddress.Loopback);
        Assert.Equal("001", Ask(client, server.LocalEndPoint, Req("000")));
        Assert.Equal("001", Ask(client, server.LocalEndPoint, Req("000")));

        // A reply's line is written after it is sent.
        SpinWait.SpinUntil(() => sink.Lines.Count >= (verbose ? 4 : 2), 10000);
        var lines = sink.Lines.ToArray();
        Assert.All(lines, l => Assert.Matches(Stamp + "(DEBUG|INFO|WARN|ERROR) ", l));
        Assert.Equal(2, lines.Count(l => l.Contains(" WARN receiving on 127.0.0.1:", StringComparison.Ordinal) && l.Contains("NetworkDown", StringComparison.Ordinal)));
        var replies = lines.Where(l => l.Contains(" <- ", StringComparison.Ordinal)).ToList();
        if (verbose) Assert.Equal(2, replies.Count(l => Regex.IsMatch(l, Stamp + @"DEBUG 127\.0\.0\.1:\d+ <- 001$")));
        else Assert.Empty(replies);
    }

    /// <summary>The service's program as a child process, its output and errors read by the caller.</summary>
    internal static Process Start(params string[] args)
    {
        var dll = typeof(RendezvousServer).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    /// <summary>Runs the program to its end: status, standard output, standard error.</summary>
    static (int status, string output, string errors) Run(params string[] args)
    {
        using var p = Start(args);
        try
        {
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(30000) && output.Wait(30000) && errors.Wait(30000), "the program did not end");
            return (p.ExitCode, output.Result, errors.Result);
        }
        finally { if (!p.HasExited) p.Kill(); }
    }

    [Fact]
    public void Help_goes_to_standard_output_with_status_zero_and_a_wrong_argument_to_errors_with_two()
    {
        var (status, output, errors) = Run("--help");
        Assert.Equal(0, status);
        Assert.StartsWith("usage: Tolva.Rendezvous", output);
        Assert.Contains("--verbose", output);
        Assert.Equal("", errors);

        (status, output, errors) = Run("--bogus");
        Assert.Equal(2, status);
        Assert.Contains("--bogus", errors);
        Assert.Equal("", output);
    }
}

/// <summary>The program stopped by the service manager's signal.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class RendezvousStopTests
{
    [Fact]
    public async Task Sigterm_stops_the_service_with_a_closing_line_and_status_zero()
    {
        using var child = RendezvousOperationTests.Start("--bind", "127.0.0.1", "--port", "0");
        try
        {
            // The start line names the port the system picked.
            var patience = TimeSpan.FromSeconds(30);
            string? first = await child.StandardOutput.ReadLineAsync().WaitAsync(patience);
            Assert.NotNull(first);
            var m = Regex.Match(first, @" INFO rendezvous on 127\.0\.0\.1:(\d+)$");
            Assert.True(m.Success, first);
            var service = new IPEndPoint(IPAddress.Loopback, int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            using (var client = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp))
            {
                client.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                client.ReceiveTimeout = 10000;
                client.SendTo(System.Text.Encoding.UTF8.GetBytes(RendezvousProtocol.BuildRequest(OnlineTuning.Salt, 321,
                    RendezvousProtocol.RequestFields(0, "127.0.0.1", 12128, "000"))), service);
                var buffer = new byte[64];
                Assert.Equal("001", System.Text.Encoding.UTF8.GetString(buffer, 0, client.Receive(buffer)));
            }

            using (var kill = Process.Start("kill", ["-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit(10000);
            string rest = await child.StandardOutput.ReadToEndAsync().WaitAsync(patience);
            await child.WaitForExitAsync().WaitAsync(patience);
            Assert.Equal(0, child.ExitCode);
            Assert.Matches(@"^\d{4}-\d\d-\d\dT[\d:.]+Z INFO stopped on SIGTERM \(requests handled: 1\)$", rest.TrimEnd('\n').Split('\n').Last());
            Assert.Equal("", await child.StandardError.ReadToEndAsync().WaitAsync(patience));
        }
        finally
        {
            if (!child.HasExited) child.Kill();
        }
    }
}

/// <summary>The limits on real sockets, with the sender addresses as the kernel gives them.</summary>
[Collection(RealTimeCollection.Name)]
public sealed class RendezvousCrowdTests
{
    static readonly byte[] Ask100 = System.Text.Encoding.UTF8.GetBytes(
        RendezvousProtocol.BuildRequest(OnlineTuning.Salt, 321, RendezvousProtocol.RequestFields(1, "127.0.0.1", 12128, "100")));

    static Socket Bound(int b, int c, int d)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(new IPAddress(new byte[] { 127, (byte)b, (byte)c, (byte)d }), 0));
        return s;
    }

    /// <summary>Each socket asks for a room, in batches, until each has its answer; a datagram lost on
    /// a busy machine is asked again, five rounds at most.</summary>
    static Dictionary<Socket, string> AskAll(IReadOnlyList<Socket> sockets, IPEndPoint service)
    {
        var answers = new Dictionary<Socket, string>();
        var buffer = new byte[256];
        for (int round = 0; round < 5 && answers.Count < sockets.Count; round++)
            foreach (var batch in sockets.Where(s => !answers.ContainsKey(s)).Chunk(200))
            {
                foreach (var s in batch) s.SendTo(Ask100, service);
                var deadline = Stopwatch.StartNew();
                foreach (var s in batch)
                {
                    long left = Math.Max(0, 3000 - deadline.ElapsedMilliseconds);
                    if (s.Poll(TimeSpan.FromMilliseconds(left), SelectMode.SelectRead))
                        answers[s] = System.Text.Encoding.UTF8.GetString(buffer, 0, s.Receive(buffer));
                }
            }
        Assert.Equal(sockets.Count, answers.Count);
        return answers;
    }

    [Fact]
    public void Thousands_of_loopback_addresses_fill_the_room_requests_and_a_newcomer_from_another_block_still_makes_a_room()
    {
        using var server = new RendezvousServer(new IPEndPoint(IPAddress.Loopback, 0), OnlineTuning.Salt);
        var service = server.LocalEndPoint;
        var sockets = new List<Socket>();
        try
        {
            // 100 addresses of one /24, then 504 addresses each in a /24 of its own with eight ports each:
            // the 4,096 room requests the service holds, unanswered.
            var packed = Enumerable.Range(1, 100).Select(d => Bound(77, 1, d)).ToList();
            sockets.AddRange(packed);
            var spread = Enumerable.Range(0, 504).SelectMany(a => Enumerable.Range(0, 8).Select(_ => Bound(100 + a / 256, a % 256, 1))).ToList();
            sockets.AddRange(spread);
            var packedAnswers = AskAll(packed, service).Values.ToList();
            Assert.Equal(64, packedAnswers.Count(t => t == "100"));
            Assert.Equal(36, packedAnswers.Count(t => t == "103"));
            Assert.All(AskAll(spread, service).Values, t => Assert.Equal("100", t));

            // The table is full: one more from the packed block is refused, a newcomer from a new /24 is
            // asked back and gets its room.
            var neighbour = Bound(77, 1, 200);
            var newcomer = Bound(99, 0, 1);
            sockets.Add(neighbour);
            sockets.Add(newcomer);
            Assert.Equal("103", AskAll([neighbour], service)[neighbour]);
            Assert.Equal("100", AskAll([newcomer], service)[newcomer]);
            newcomer.SendTo(System.Text.Encoding.UTF8.GetBytes(
                RendezvousProtocol.BuildRequest(OnlineTuning.Salt, 321, RendezvousProtocol.RequestFields(1, "127.0.0.1", 12128, "101A"))), service);
            newcomer.ReceiveTimeout = 10000;
            var buffer = new byte[256];
            Assert.Matches(@"^102\d+\.\d{6},127\.99\.0\.1,\d+$", System.Text.Encoding.UTF8.GetString(buffer, 0, newcomer.Receive(buffer)));
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }
}
