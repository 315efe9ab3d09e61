/*
 * Answers the game's HTTP calls from dictionaries in memory, standing where a network handler
 * would. Answer runs under one lock, so requests are handled one at a time, in stages: forced
 * failures, calls that need no login, the bearer check, then calls made as the player found. A
 * social login issues an access token, the backend login takes that token and issues a ticket, and
 * either one identifies the player from then on. Tests set up players, friendships and failures on
 * the same instance, before or between the game's calls.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Online;

/// <summary>
/// The game service's contract in memory, for the calls the game makes: players with social ids, local and password
/// logins, first names, pictures, friends, invites, display names, statistics (the best kept) and the friends'
/// leaderboard. A test can make any path answer with an error instead.
/// </summary>
internal sealed class FakeGameService : HttpMessageHandler
{
    public const string LocalKey = "local-key";

    /// <summary>
    /// Guards the dictionaries and the counter. A lock can be taken again by the thread that holds
    /// it, which lets Answer call Add, Named and Befriend.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<string, Player> _players = new();
    private readonly Dictionary<string, (int Status, string Code)> _failures = new();
    private readonly Dictionary<string, string> _invites = new();
    /// <summary>
    /// Shared by player ids and invite codes: after one player, the first invite is CODE0002.
    /// </summary>
    private int _next;

    /// <summary>
    /// An empty Token, Refresh or Ticket means none was issued, and a null Score keeps the player
    /// off the leaderboard.
    /// </summary>
    public sealed class Player
    {
        public required string Id { get; init; }
        public required string Name { get; set; }
        public string Password { get; init; } = "";
        public string Token { get; set; } = "";
        public string Refresh { get; set; } = "";
        public string Ticket { get; set; } = "";
        public string DisplayName { get; set; } = "";
        public int? Score { get; set; }
        public HashSet<string> Friends { get; } = new();
    }

    /// <summary>
    /// Ids are 16 lower-case hex digits, the first being 000000000000a001. A player added with a
    /// score also gets the id as display name; without one the name stays empty until it is set
    /// through the service. Names are not checked for duplicates here.
    /// </summary>
    public Player Add(string name, int? score = null, string password = "")
    {
        lock (_gate)
        {
            var player = new Player { Id = (0xA000 + ++_next).ToString("x16"), Name = name, Password = password, Score = score };
            player.DisplayName = score == null ? "" : player.Id;
            _players[player.Id] = player;
            return player;
        }
    }

    /// <summary>
    /// Stored on both sides, because the friend checks look only at the asking player's own set.
    /// </summary>
    public void Befriend(Player a, Player b)
    {
        lock (_gate) { a.Friends.Add(b.Id); b.Friends.Add(a.Id); }
    }

    /// <summary>Ends the player's access token, as an hour going by would.</summary>
    public void Expire(Player player)
    {
        // The refresh token and the ticket stay as they are, so the player can still refresh the
        // login and make calls with the ticket.
        lock (_gate) player.Token = "expired";
    }

    public Player? Named(string name)
    {
        lock (_gate) return _players.Values.FirstOrDefault(p => p.Name == name);
    }

    /// <summary>Makes a path (without its query) answer with an error from now on.</summary>
    public void Fail(string path, int status, string code)
    {
        // The path is written without its leading slash, as Answer looks it up. The error applies
        // to every HTTP method and comes before any login check.
        lock (_gate) _failures[path] = (status, code);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        // Read before the lock is taken, since C# allows no await inside a lock.
        string body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (_gate) return Answer(request, body);
    }

    private HttpResponseMessage Answer(HttpRequestMessage request, string body)
    {
        string path = request.RequestUri!.AbsolutePath.TrimStart('/');
        if (_failures.TryGetValue(path, out var failure)) return Error(failure.Status, failure.Code);
        var json = body.Length > 0 ? JsonNode.Parse(body) : null;
        string bearer = request.Headers.Authorization?.Parameter ?? "";
        // Not refused yet when null, because the logins below work without a player. The length
        // check keeps a request with no bearer from matching players whose token is still empty.
        var me = _players.Values.FirstOrDefault(p => bearer.Length > 0 && (p.Token == bearer || p.Ticket == bearer));
        string method = request.Method.Method;
        switch (method, path)
        {
            case ("POST", "social/login/local"):
                // A missing or different key gets 404, as an unknown path would, and not 401.
                if (!request.Headers.TryGetValues("X-Local-Key", out var keys) || keys.Single() != LocalKey) return Error(404, "not_found");
                return Session(Named((string)json!["name"]!) ?? Add((string)json!["name"]!));
            case ("POST", "social/login"):
                var named = Named((string)json!["name"]!);
                return named != null && named.Password == (string)json["password"]! ? Session(named) : Error(401, "wrong_login");
            case ("POST", "social/accounts"):
                return Named((string)json!["name"]!) != null ? Error(409, "name_taken") : Session(Add((string)json!["name"]!, password: (string)json["password"]!), 201);
            case ("POST", "social/login/refresh"):
                // Session replaces the refresh token, so each one works once.
                var refreshed = _players.Values.FirstOrDefault(p => p.Refresh.Length > 0 && p.Refresh == (string)json!["refreshToken"]!);
                return refreshed != null ? Session(refreshed) : Error(401, "bad_refresh");
            case ("GET", ""):
                return Json(200, new { service = "CarGame", title = "CarGame" });
            case ("POST", "backend/login/social"):
                var social = _players.Values.FirstOrDefault(p => p.Token == (string)json!["accessToken"]!);
                // Checked before the token's result, so a wrong title gives 400 even when the
                // token is bad as well.
                if ((string)json!["titleId"]! != "CarGame") return Error(400, "unknown_title");
                if (social == null) return Error(401, "bad_social_token");
                // Built from the id alone, so a repeated login gives the same ticket, unlike the
                // access tokens, which change each time.
                social.Ticket = "ticket-" + social.Id;
                return Json(200, new { playerId = "pf-" + social.Id, sessionTicket = social.Ticket, newlyCreated = true, expiresIn = 3600 });
        }
        // Everything below acts as this player, so without a valid bearer even an unknown path
        // answers 401 and not 404.
        if (me == null) return Error(401, "bad_token");
        switch (method, path)
        {
            case ("GET", "social/me"):
                // The first name is the part before the first space: "Test Player" gives "Test".
                return request.RequestUri.Query.Contains("fields=first_name") ? Json(200, new { id = me.Id, first_name = me.Name.Split(' ')[0] }) : Json(200, new { id = me.Id, name = me.Name });
            case ("PUT", "social/me/name"):
                me.Name = (string)json!["name"]!;
                return Json(200, new { id = me.Id, name = me.Name });
            case ("POST", "social/share"):
                if (!((string)json!["link"]!).StartsWith("http", StringComparison.Ordinal)) return Error(400, "bad_request");
                return Json(200, new { postId = "p1", url = "http://127.0.0.1/social/posts/p1" });
            case ("POST", "social/invites"):
                string code = "CODE" + (++_next).ToString("D4");
                _invites[code] = me.Id;
                return Json(200, new { code, url = "http://127.0.0.1/invite/" + code });
            case ("POST", "social/invites/redeem"):
                // Remove takes the code out as it looks it up, so a second redeem of the same code
                // gets 404.
                if (!_invites.Remove((string)json!["code"]!, out var from)) return Error(404, "unknown_invite");
                Befriend(me, _players[from]);
                return Json(200, new { friendId = from, friendName = _players[from].Name });
            case ("POST", "backend/player/displayName"):
                me.DisplayName = (string)json!["displayName"]!;
                return Json(200, new { displayName = me.DisplayName });
            case ("POST", "backend/player/statistics"):
                int value = (int)json!["statistics"]![0]!["value"]!;
                // Keeps the best: with 120 stored, a posted 90 leaves 120. No score counts as 0.
                // Only the first statistic in the list is read, and its name is not looked at.
                me.Score = Math.Max(me.Score ?? 0, value);
                return Json(200, new { });
            case ("GET", "backend/leaderboard/friends"):
                // The board holds the player and friends who have a score, highest first, with
                // positions counted from 0 after sorting. Equal scores keep the order they had
                // before the sort.
                var board = _players.Values.Where(p => p.Score != null && (p == me || me.Friends.Contains(p.Id)))
                    .OrderByDescending(p => p.Score).Select((p, i) => new { position = i, playFabId = "pf-" + p.Id, displayName = p.DisplayName, statValue = p.Score!.Value });
                return Json(200, new { leaderboard = board.ToArray() });
        }
        // Paths that carry a player's id are taken apart here. A stranger's id gets the same 404
        // as an unknown one; "me" matters for social/me/picture, as plain social/me was answered
        // above.
        string[] parts = path.Split('/');
        if (method == "GET" && parts.Length >= 2 && parts[0] == "social")
        {
            var who = parts[1] == "me" ? me : _players.GetValueOrDefault(parts[1]);
            if (who == null || (who != me && !me.Friends.Contains(who.Id))) return Error(404, "not_found");
            if (parts.Length == 2) return Json(200, new { id = who.Id, name = who.Name });
            if (parts.Length == 3 && parts[2] == "picture") return new HttpResponseMessage(HttpStatusCode.OK) { Content = Png(100, 100) };
        }
        return Error(404, "not_found");
    }

    /// <summary>
    /// Every login or refresh replaces both tokens, so the earlier ones stop working, while the
    /// ticket is left alone.
    /// </summary>
    private static HttpResponseMessage Session(Player player, int status = 200)
    {
        player.Token = "token-" + player.Id + "-" + Guid.NewGuid().ToString("N");
        player.Refresh = "refresh-" + Guid.NewGuid().ToString("N");
        return Json(status, new { id = player.Id, name = player.Name, accessToken = player.Token, refreshToken = player.Refresh, expiresIn = 3600 });
    }

    private static HttpResponseMessage Error(int status, string code) => Json(status, new { error = code, message = "the service says " + code });

    private static HttpResponseMessage Json(int status, object value) => new((HttpStatusCode)status)
    {
        Content = new StringContent(JsonSerializer.Serialize(value), Encoding.UTF8, "application/json"),
    };

    /// <summary>A plain grey PNG of the size.</summary>
    public static ByteArrayContent Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each PNG row begins with a filter byte, 0 for none, followed by three bytes per
            // pixel: 100 by 100 makes 100 * 301 = 30100 bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width * 3; x++) raw.WriteByte(0x80);
        }
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, width);
        WriteBigEndian(header, 4, height);
        // Eight bits per sample and colour type 2, plain RGB, which is why rows have three bytes
        // per pixel. The last three header bytes stay 0: standard compression and filtering, no
        // interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        var packed = new MemoryStream();
        // PNG needs the zlib format and not bare deflate. Disposing the stream writes the end of
        // the data, so packed is complete only after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        var content = new ByteArrayContent(png.ToArray());
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("image/png");
        return content;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length. The empty IEND chunk therefore takes 12 bytes: 8 of head, none of data, 4 of
    /// checksum.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, (int)Crc32([.. head.AsSpan(4), .. data]));
        png.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked out bit by bit without a table: it starts from all
    /// ones, takes the lowest bit first and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    private static void WriteBigEndian(byte[] to, int at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(to.AsSpan(at), value);
}
