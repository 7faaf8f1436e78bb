using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using MergeLane.Server.Protocol;
using Xunit;

namespace MergeLane.Server.Tests;

public sealed class RealNameTests
{
    /// <summary>
    /// Has to equal the server's default application secret, because most tests start the server
    /// without setting RealNameAppSecret.
    /// </summary>
    private const string Secret = "mergelane-desktop-app-secret";

    /// <summary>Signs a form the way the game does: MD5 of form + ":" + secret, lowercase hex.</summary>
    private static string Signed(string form, string secret = Secret)
    {
        // The digest covers the form text exactly as written, so field order and unescaped
        // characters count; the sign field is appended afterwards and is not part of what is
        // signed.
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(form + ":" + secret));
        var sb = new StringBuilder();
        foreach (var b in digest) sb.Append(b.ToString("x2"));
        return form + "&sign=" + sb.ToString().ToLowerInvariant();
    }

    /// <summary>
    /// Refusals also arrive with a successful HTTP status, so the status check here holds for them
    /// too and the outcome has to be read from `code`.
    /// </summary>
    private static async Task<JsonElement> Post(TestServer s, string path, string body)
    {
        // Sends the signed text byte for byte. FormUrlEncodedContent would percent-encode the
        // Chinese names, and the raw UTF-8 case would no longer be tested.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", "application/x-www-form-urlencoded");
        using var resp = await s.Http.PostAsync(s.Servers.RealNameUrl + path, content);
        Assert.True(resp.IsSuccessStatusCode);
        // Clone detaches the element from its JsonDocument, so the caller can keep it without
        // holding the document.
        return JsonDocument.Parse(await resp.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>
    /// Fields stand in alphabetical order, as in the other signed forms here. Values are inserted
    /// unescaped, so an ampersand in one would split the form.
    /// </summary>
    private static string Auth(string name, string id, string player) =>
        Signed($"app_id=1001&id_card={id}&player_id={player}&real_name={name}&sub_app_id=7");

    private static string Query(string player) =>
        Signed($"app_id=1001&player_id={player}&sub_app_id=7&time=1766630000");

    [Fact]
    public void Signature_MatchesTheReferenceDigest()
    {
        Assert.Equal("c2d3218bd23a69d48070a3bf5855605a", Endpoints.RealNameEndpoints.Sign("hello", "secret"));
    }

    [Theory]
    [InlineData("张三", "110101199001011237", 36, 1)]
    [InlineData("王芳", "310101198502021241", 41, 2)]
    [InlineData("李小明", "440101201305051234", 13, 1)]
    public async Task KnownIdentity_IsVerified_WithRawUtf8Name(string name, string id, int age, int status)
    {
        await using var s = await TestServer.StartAsync();
        var r = await Post(s, "api/open/realNameAuth", Auth(name, id, "guid-1"));
        Assert.Equal(0, r.GetProperty("code").GetInt32());
        var data = r.GetProperty("data");
        // Getting the same name back shows that the raw UTF-8 bytes were decoded correctly.
        Assert.Equal(name, data.GetProperty("real_name").GetString());
        Assert.Equal(age, data.GetProperty("age").GetInt32());
        Assert.Equal(status, data.GetProperty("status").GetInt32());
        Assert.False(string.IsNullOrEmpty(data.GetProperty("pi").GetString()));
        Assert.Equal(32, data.GetProperty("ids").GetProperty("md5_id_card").GetString()!.Length);
    }

    [Theory]
    [InlineData("张三", "110101199001019992")]
    [InlineData("李四", "110101199001011237")]
    public async Task UnknownIdentity_IsRefused(string name, string id)
    {
        await using var s = await TestServer.StartAsync();
        var r = await Post(s, "api/open/realNameAuth", Auth(name, id, "guid-1"));
        Assert.Equal(RealNameCodes.NotFound, r.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// In order: no signature, a player changed after signing, a signature made with another
    /// secret, and a validly signed body upper-cased as a whole, field names included.
    /// </summary>
    public static TheoryData<string> BadSignatures => new()
    {
        "app_id=1001&player_id=guid-1&sub_app_id=7&time=1766630000",
        Query("guid-1").Replace("guid-1", "guid-2"),
        Signed("app_id=1001&player_id=guid-1&sub_app_id=7&time=1766630000", "wrong-secret"),
        Signed("app_id=1001&player_id=guid-1&sub_app_id=7&time=1766630000").ToUpperInvariant(),
    };

    [Theory]
    [MemberData(nameof(BadSignatures))]
    public async Task BadSignature_IsRefused(string body)
    {
        await using var s = await TestServer.StartAsync();
        // Gives guid-1 an identity first, so a query for guid-1 would have data to return if the
        // signature were not checked.
        await Post(s, "api/open/realNameAuth", Auth("张三", "110101199001011237", "guid-1"));
        var r = await Post(s, "api/open/queryRealName", body);
        Assert.Equal(RealNameCodes.BadSignature, r.GetProperty("code").GetInt32());
        // `data` has to be present as JSON null; GetProperty would throw if the field were left
        // out.
        Assert.Equal(JsonValueKind.Null, r.GetProperty("data").ValueKind);
    }

    [Fact]
    public async Task ChangedSecret_IsUsedForVerification()
    {
        await using var s = await TestServer.StartAsync(o => o.RealNameAppSecret = "other");
        Assert.Equal(RealNameCodes.BadSignature, (await Post(s, "api/open/queryRealName", Query("g"))).GetProperty("code").GetInt32());
        // Player g was never verified, so NotFound is the sign of success here: the signature
        // passed and only the lookup failed.
        var ok = await Post(s, "api/open/queryRealName", Signed("app_id=1&player_id=g&sub_app_id=2&time=1766630000", "other"));
        Assert.Equal(RealNameCodes.NotFound, ok.GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task Query_FindsTheIdentityOfAVerifiedPlayerOnly()
    {
        await using var s = await TestServer.StartAsync();
        // Asked before verification, so the later success can only come from the realNameAuth call
        // in between.
        Assert.Equal(RealNameCodes.NotFound, (await Post(s, "api/open/queryRealName", Query("guid-1"))).GetProperty("code").GetInt32());
        await Post(s, "api/open/realNameAuth", Auth("张三", "110101199001011237", "guid-1"));
        var r = await Post(s, "api/open/queryRealName", Query("guid-1"));
        Assert.Equal(0, r.GetProperty("code").GetInt32());
        Assert.Equal("110101199001011237", r.GetProperty("data").GetProperty("id_card").GetString());
        Assert.Equal(RealNameCodes.NotFound, (await Post(s, "api/open/queryRealName", Query("guid-2"))).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task LoginReport_AcceptsTheVerifiedPlayersPi()
    {
        await using var s = await TestServer.StartAsync();
        var auth = await Post(s, "api/open/realNameAuth", Auth("张三", "110101199001011237", "guid-1"));
        var pi = auth.GetProperty("data").GetProperty("pi").GetString();
        var ok = await Post(s, "api/open/loginReport", Signed($"app_id=1001&pi={pi}&player_id=guid-1&sub_app_id=7&time=1766630000"));
        Assert.Equal(0, ok.GetProperty("code").GetInt32());
        // Correctly signed for the same player, so only the pi differs; the expected answer is
        // therefore NotFound and not BadSignature.
        var wrong = await Post(s, "api/open/loginReport", Signed("app_id=1001&pi=someone-else&player_id=guid-1&sub_app_id=7&time=1766630000"));
        Assert.Equal(RealNameCodes.NotFound, wrong.GetProperty("code").GetInt32());
    }

    /// <summary>
    /// Each form carries a valid signature, so the refusal is about its shape: a missing time, an
    /// empty segment between two ampersands, or text without any key=value pair.
    /// </summary>
    [Theory]
    [InlineData("app_id=1001&player_id=guid-1&sub_app_id=7")]
    [InlineData("app_id=1001&&player_id=guid-1&sub_app_id=7&time=1")]
    [InlineData("garbage")]
    public async Task MalformedSignedForm_IsABadRequest(string form)
    {
        await using var s = await TestServer.StartAsync();
        var r = await Post(s, "api/open/queryRealName", Signed(form));
        Assert.Equal(RealNameCodes.BadRequest, r.GetProperty("code").GetInt32());
    }

    public static TheoryData<string, string> FormsWithForeignKeys => new()
    {
        // path, form: a name that carries another field, a repeated key, a key of another request, an unknown key
        { "api/open/realNameAuth", "app_id=1001&id_card=110101199001011237&player_id=guid-1&real_name=张三&player_id=guid-X&sub_app_id=7" },
        { "api/open/realNameAuth", "app_id=1001&id_card=110101199001011237&player_id=guid-1&real_name=张三&sub_app_id=7&sub_app_id=7" },
        { "api/open/queryRealName", "app_id=1001&player_id=guid-X&sub_app_id=7&time=1766630000&pi=x" },
        { "api/open/loginReport", "app_id=1001&pi=pi-adult-0001&player_id=guid-X&sub_app_id=7&time=1766630000&extra=1" },
        { "api/open/queryRealName", "app_id=1001&player_id=guid-X&sub_app_id=7&time=1766630000&sign=0" },
    };

    [Theory]
    [MemberData(nameof(FormsWithForeignKeys))]
    public async Task RepeatedOrUnknownKey_IsRefusedAndRecordsNothing(string path, string form)
    {
        await using var s = await TestServer.StartAsync();
        var r = await Post(s, path, Signed(form));
        Assert.Equal(RealNameCodes.BadRequest, r.GetProperty("code").GetInt32());
        Assert.Equal(JsonValueKind.Null, r.GetProperty("data").ValueKind);
        Assert.Equal(RealNameCodes.NotFound, (await Post(s, "api/open/queryRealName", Query("guid-X"))).GetProperty("code").GetInt32());
        Assert.Equal(RealNameCodes.NotFound, (await Post(s, "api/open/queryRealName", Query("guid-1"))).GetProperty("code").GetInt32());
    }

    [Fact]
    public async Task IdentitiesFile_ReplacesTheBuiltInList()
    {
        var file = Path.GetTempFileName();
        try
        {
            await File.WriteAllTextAsync(file,
                "[{\"RealName\":\"赵六\",\"IdCard\":\"11010119800101007X\",\"Age\":46,\"Status\":1,\"Pi\":\"pi-z\"}]");
            await using var s = await TestServer.StartAsync(o => o.IdentitiesFile = file);
            Assert.Equal(0, (await Post(s, "api/open/realNameAuth", Auth("赵六", "11010119800101007X", "g"))).GetProperty("code").GetInt32());
            Assert.Equal(RealNameCodes.NotFound,
                (await Post(s, "api/open/realNameAuth", Auth("张三", "110101199001011237", "g"))).GetProperty("code").GetInt32());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
