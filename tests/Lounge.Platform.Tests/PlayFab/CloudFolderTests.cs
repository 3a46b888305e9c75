/*
 * Exercises the folder in which PlayFabCloud keeps its state: one JSON file per account, an index
 * from sign-in identifiers to accounts, and an outbox of recovery mails. Each test makes its own
 * TempFolder and opens one or more rigs over it; a further rig has its own PlayFabCloud, so it
 * sees what earlier ones left on disk. Some tests damage a file between calls, then check the next
 * sign-in, the copy set aside and the device log. A rig is declared after its folder, so it is
 * disposed before the folder.
 */
using System.Text.Json;
using Lounge.Engine.Logging;
using Lounge.Platform.PlayFab;
using Lounge.Platform.PlayFab.ClientModels;

namespace Lounge.Platform.Tests.PlayFab;

public sealed class CloudFolderTests
{
    private const string Password = "correct horse 42";

    [Fact]
    public async Task Two_instances_writing_different_accounts_at_once_lose_nothing()
    {
        using var folder = new TempFolder();
        const int perWriter = 15;

        // Each writer builds its own rig inside its task, so the two share no PlayFabCloud object
        // and meet only at the folder.
        static void Write(string folderPath, string name)
        {
            using var rig = new PlayFabRig(folderPath, device: name);
            for (var i = 0; i < perWriter; i++)
            {
                rig.LoginCustom($"{name}-{i}");
                // The request carries no context, so it acts for the account LoginCustom has just
                // signed in. The stored value names that account, which lets the reader detect
                // data that landed in the wrong one.
                rig.Ok<UpdateUserDataResult>((c, ok, fail) => c.UpdateUserData(new() { Data = new() { ["owner"] = $"{name}-{i}" } }, ok, fail));
            }
        }

        await Task.WhenAll(Task.Run(() => Write(folder.Path, "left")), Task.Run(() => Write(folder.Path, "right")));

        var cloud = new PlayFabCloud(folder.Path);
        // With 15 accounts per writer this expects 30 files; a lower count means one writer's
        // account was lost.
        Assert.Equal(2 * perWriter, cloud.AccountIds().Count);
        using var reader = new PlayFabRig(folder.Path);
        foreach (var name in new[] { "left", "right" })
            for (var i = 0; i < perWriter; i++)
            {
                // Without permission to create, a lost index entry fails here instead of being
                // hidden by a new account.
                var login = reader.LoginCustom($"{name}-{i}", create: false);
                Assert.Equal($"{name}-{i}", login.InfoResultPayload!.UserData!["owner"].Value);
            }
    }

    [Fact]
    public void A_damaged_index_is_kept_aside_and_rebuilt_from_the_account_files()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var device = rig.LoginCustom("d").PlayFabId;
        // Register adds the e-mail sign-in to the account that the device login opened, so both
        // routes must give the same id after the rebuild.
        rig.Register("ana01", "ana@example.com", Password);
        File.WriteAllText(rig.Cloud.IndexPath, "{ not json");

        // A new rig starts without anything the first one may hold in memory, so its sign-ins
        // depend on the damaged file.
        using var other = new PlayFabRig(folder.Path);
        Assert.Equal(device, other.LoginCustom("d", create: false).PlayFabId);
        Assert.Equal(device, other.Ok<LoginResult>((c, ok, fail) => c.LoginWithEmailAddress(new() { Email = "ana@example.com", Password = Password }, ok, fail)).PlayFabId);
        // Two sign-ins followed the damage, yet one copy is expected: the rebuilt index must serve
        // the second without being set aside again.
        Assert.Single(Directory.GetFiles(folder.Path, "index.json.corrupt-*"));
        Assert.Contains(other.Device.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[PlayFabCloud] The sign-in index could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases are not valid JSON. The last two parse, but give no usable account, so a
    /// check for syntax errors alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    public void A_damaged_account_file_is_kept_aside_and_the_next_start_signs_in_to_a_new_account(string damage)
    {
        using var folder = new TempFolder();
        string id;
        using (var first = new PlayFabRig(folder.Path)) id = first.LoginCustom("d").PlayFabId;
        var cloud = new PlayFabCloud(folder.Path);
        var path = Path.Combine(cloud.AccountsFolder, id + ".json");
        // Only the account file is replaced; the index still leads from the device identifier to
        // this id, so the next login follows a link to an unusable account.
        File.WriteAllText(path, damage);

        string renewed;
        using (var next = new PlayFabRig(folder.Path))
        {
            var login = next.LoginCustom("d");
            Assert.True(login.NewlyCreated);
            renewed = login.PlayFabId;
            Assert.NotEqual(id, renewed);
            next.Device.AssertNoErrors();
            Assert.Single(next.Device.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[PlayFabCloud] Account file", StringComparison.Ordinal));
        }
        var aside = Assert.Single(Directory.GetFiles(cloud.AccountsFolder, id + ".json.corrupt-*"));
        Assert.Equal(damage, File.ReadAllText(aside));
        // The copy set aside stays in the accounts folder but must not be counted as an account.
        Assert.Equal([renewed], cloud.AccountIds());

        using var later = new PlayFabRig(folder.Path);
        // Signing in without creating proves that the index now points to the renewed account and
        // no longer to the damaged one.
        var again = later.LoginCustom("d", create: false);
        Assert.Equal(renewed, again.PlayFabId);
        Assert.False(again.NewlyCreated);
        later.Device.AssertNoErrors();
    }

    [Fact]
    public void A_recovery_mail_is_one_json_line_in_the_outbox()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var id = rig.LoginCustom("d").PlayFabId;
        rig.Register("ana01", "Ana@Example.com", Password);
        rig.Ok<SetProfileLanguageResponse>((c, ok, fail) => c.SetProfileLanguage(new() { Language = "pt" }, ok, fail));
        // Recovery is for players who cannot sign in, so the calls below must work without
        // credentials.
        rig.Client.ForgetAllCredentials();

        // Builds the call for Ok or Fails to run; the title id is a parameter so that one case can
        // pass an empty one and be refused.
        Action<PlayFabClient, Action<SendAccountRecoveryEmailResult>, Action<PlayFabError>> Recover(string email, string? titleId = PlayFabRig.TitleId) =>
            (c, ok, fail) => c.SendAccountRecoveryEmail(new() { Email = email, EmailTemplateId = "0123456789ABCDEF", TitleId = titleId }, ok, fail);
        // The address was registered with capitals and is asked for in lower case, so the lookup
        // must ignore case, while the mail keeps the registered spelling.
        rig.Ok(Recover("ana@example.com"));
        Assert.Equal(PlayFabErrorCode.AccountNotFound, rig.Fails(Recover("bob@example.com")).Error);
        Assert.Equal(PlayFabErrorCode.InvalidEmailAddress, rig.Fails(Recover("nonsense")).Error);
        Assert.Equal(PlayFabErrorCode.InvalidTitleId, rig.Fails(Recover("ana@example.com", titleId: "")).Error);
        rig.Ok(Recover("ana@example.com"));

        var lines = File.ReadAllLines(rig.Cloud.RecoveryOutboxPath);
        // Of the five requests three were refused, and those must leave no line behind.
        Assert.Equal(2, lines.Length);
        using var mail = JsonDocument.Parse(lines[0]);
        var root = mail.RootElement;
        Assert.Equal("Ana@Example.com", root.GetProperty("Email").GetString());
        Assert.Equal(id, root.GetProperty("PlayFabId").GetString());
        Assert.Equal("0123456789ABCDEF", root.GetProperty("EmailTemplateId").GetString());
        Assert.Equal(PlayFabRig.TitleId, root.GetProperty("TitleId").GetString());
        Assert.Equal("pt", root.GetProperty("Language").GetString());
        Assert.Equal(DateTimeKind.Utc, root.GetProperty("SentUtc").GetDateTime().Kind);
    }

    [Fact]
    public void Passwords_e_mail_addresses_and_tickets_stay_out_of_the_log_and_passwords_out_of_the_files()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        rig.LoginCustom("d");
        rig.Register("ana01", "ana@example.com", Password);
        // The wrong password contains the real one, so logging the failed attempt would also trip
        // the search below.
        rig.Fails<LoginResult>((c, ok, fail) => c.LoginWithEmailAddress(new() { Email = "ana@example.com", Password = "wrong " + Password }, ok, fail));
        var login = rig.Ok<LoginResult>((c, ok, fail) => c.LoginWithEmailAddress(new() { Email = "ana@example.com", Password = Password }, ok, fail));
        rig.Fails<AddUsernamePasswordResult>((c, ok, fail) => c.AddUsernamePassword(new() { Username = "ana02", Email = "ana@example.com", Password = Password }, ok, fail));
        rig.Ok<SendAccountRecoveryEmailResult>((c, ok, fail) => c.SendAccountRecoveryEmail(new() { Email = "ana@example.com", EmailTemplateId = "T", TitleId = PlayFabRig.TitleId }, ok, fail));
        // Breaks the index so that the next login also goes through the rebuild, and the log
        // messages of that path are searched too.
        File.WriteAllText(rig.Cloud.IndexPath, "{");
        rig.Fails<LoginResult>((c, ok, fail) => c.LoginWithEmailAddress(new() { Email = "ana@example.com", Password = "bad" }, ok, fail));

        var ticket = login.AuthenticationContext!.ClientSessionTicket!;
        Assert.Matches("^[0-9A-F]{64}$", ticket);
        var logged = string.Join("\n", rig.Device.Log.Entries.Select(e => e.ToString()));
        // An empty log would pass the searches below without proving anything.
        Assert.NotEmpty(rig.Device.Log.Entries);
        foreach (var secret in new[] { Password, "ana@example.com", ticket })
            Assert.DoesNotContain(secret, logged, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(ticket, login.AuthenticationContext.ToString());

        // Searches subfolders as well, so account files, the outbox and the index copy set aside
        // are covered. E-mail addresses are not searched for here, because accounts and recovery
        // mails store them.
        foreach (var file in Directory.GetFiles(folder.Path, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(Password, text);
            Assert.DoesNotContain(ticket, text);
        }
        var account = File.ReadAllText(Path.Combine(rig.Cloud.AccountsFolder, login.PlayFabId + ".json"));
        using var doc = JsonDocument.Parse(account);
        var hash = doc.RootElement.GetProperty("Password");
        Assert.Equal("PBKDF2-SHA256", hash.GetProperty("Algorithm").GetString());
        // Sets a floor, so raising the iteration count keeps the test passing and lowering it
        // below 100,000 does not.
        Assert.True(hash.GetProperty("Iterations").GetInt32() >= 100_000);
        Assert.Equal(16, Convert.FromBase64String(hash.GetProperty("Salt").GetString()!).Length);
    }

    [Fact]
    public void Each_account_gets_its_own_salt()
    {
        using var folder = new TempFolder();
        using var rig = new PlayFabRig(folder.Path);
        var salts = new List<string>();
        foreach (var name in new[] { "ana01", "bob01" })
        {
            var id = rig.LoginCustom(name).PlayFabId;
            // Both accounts use the same password, so the salts cannot differ merely because the
            // passwords do.
            rig.Register(name, name + "@example.com", Password);
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(rig.Cloud.AccountsFolder, id + ".json")));
            salts.Add(doc.RootElement.GetProperty("Password").GetProperty("Salt").GetString()!);
        }
        Assert.NotEqual(salts[0], salts[1]);
    }
}
