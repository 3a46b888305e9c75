using System.Security.Cryptography;
using System.Text.Json;
using Lounge.Engine.Logging;
using Lounge.Engine.Storage;

namespace Lounge.Platform.PlayFab;

/// <summary>
/// The service side of the PlayFab stand-in: accounts, sign-in index, title data, player events and the
/// recovery-mail outbox as files in one folder that every process of the machine may share. Each file is written
/// whole through a rename; every read-modify-write holds the folder's lock file, so two processes (or two instances
/// in one process) writing at once lose nothing. Passwords are kept only as salted PBKDF2 hashes.
/// </summary>
public sealed partial class PlayFabCloud
{
    /// <summary>At most this many keys, written and removed together, in one user-data update.</summary>
    public const int MaxKeysPerUpdate = 10;

    private const string NotFoundMessage = "User not found";

    private static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(10);
    internal static readonly JsonSerializerOptions FileJson = PlayFabCloudJson.CreateOptions(indented: true);
    private static readonly JsonSerializerOptions LineJson = PlayFabCloudJson.CreateOptions(indented: false);

    private readonly TimeProvider _time;

    /// <summary>A cloud over a folder, created when missing.</summary>
    /// <param name="time">The server's clock for the UTC times it stamps; the system clock when absent.</param>
    public PlayFabCloud(string rootFolder, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(rootFolder);
        RootFolder = Path.GetFullPath(rootFolder);
        _time = time ?? TimeProvider.System;
        Directory.CreateDirectory(AccountsFolder);
    }

    /// <summary>The folder shared by the processes of this machine when the app names none.</summary>
    public static string DefaultRootFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "Lounge", "cloud", "playfab");

    public string RootFolder { get; }
    public string AccountsFolder => Path.Combine(RootFolder, "accounts");
    public string IndexPath => Path.Combine(RootFolder, "index.json");
    public string TitleDataPath => Path.Combine(RootFolder, "title-data.json");
    public string EventsFolder => Path.Combine(RootFolder, "events");

    /// <summary>Every account-recovery mail sent, one JSON object a line.</summary>
    public string RecoveryOutboxPath => Path.Combine(RootFolder, "outbox", "account-recovery.jsonl");

    private string LockPath => Path.Combine(RootFolder, "cloud.lock");

    private DateTime UtcNow => _time.GetUtcNow().UtcDateTime;

    /// <summary>The identifiers of every account in the folder.</summary>
    public IReadOnlyList<string> AccountIds() =>
        Directory.EnumerateFiles(AccountsFolder, "*.json").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .Where(IsPlayFabId).Order(StringComparer.Ordinal).ToArray();

    private CloudLock Lock() => CloudLock.Acquire(LockPath, LockTimeout);

    /// <summary>Account identifiers are 16 upper-case hexadecimal digits; anything else names no file.</summary>
    internal static bool IsPlayFabId(string? id) =>
        id is { Length: 16 } && id.All(c => char.IsAsciiDigit(c) || c is >= 'A' and <= 'F');

    private string AccountPath(string playFabId) => Path.Combine(AccountsFolder, playFabId + ".json");

    /// <summary>
    /// The account, or null when it does not exist; call with the lock held. A damaged file is kept aside and the
    /// account counts as absent, so the identifiers it held sign in to a new account rather than failing for ever.
    /// </summary>
    private CloudAccount? TryReadAccount(string playFabId)
    {
        if (!IsPlayFabId(playFabId)) return null;
        var path = AccountPath(playFabId);
        if (ReadTextOrNull(path) is not { } text) return null;
        try
        {
            var account = JsonSerializer.Deserialize<CloudAccount>(text, FileJson) ?? throw new JsonException("empty document");
            if (account.PlayFabId != playFabId) throw new JsonException($"it names the account {LogText.Quote(account.PlayFabId, 32)}");
            return account;
        }
        catch (JsonException e)
        {
            var aside = AtomicFile.MoveAside(path);
            Log.Warning(DamagedAccountWarning, path, LogText.Quote(e.Message), aside);
            return null;
        }
    }

    internal const string DamagedAccountWarning = "[PlayFabCloud] Account file \"{0}\" could not be read ({1}); kept as \"{2}\", and its identifiers sign in to a new account.";

    /// <summary>
    /// The file's text, or null when there is no such file. A missing file is the usual case on a first run, so it
    /// is asked first rather than learnt from an exception (thrown, one costs milliseconds the first time).
    /// </summary>
    internal static string? ReadTextOrNull(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    private CloudAccount ReadAccount(string playFabId) =>
        TryReadAccount(playFabId) ?? throw PlayFabException.Of(PlayFabErrorCode.AccountNotFound, NotFoundMessage);

    private void WriteAccount(CloudAccount account) =>
        AtomicFile.WriteAllText(AccountPath(account.PlayFabId), JsonSerializer.Serialize(account, FileJson));

    private CloudAccount NewAccount()
    {
        string id;
        do id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        while (File.Exists(AccountPath(id)));
        var now = UtcNow;
        return new CloudAccount { PlayFabId = id, Created = now, LastLogin = now };
    }

    /// <summary>Reads, changes and writes one account under the lock.</summary>
    private T Change<T>(string playFabId, Func<CloudAccount, T> change)
    {
        using var held = Lock();
        var account = ReadAccount(playFabId);
        var result = change(account);
        WriteAccount(account);
        return result;
    }

    /// <summary>The sign-in index; call with the lock held. A damaged one is kept aside and rebuilt at once.</summary>
    private CloudIndex ReadIndex()
    {
        // No index yet, or one deleted by hand: the account files say everything it would.
        if (ReadTextOrNull(IndexPath) is not { } text) return RebuildIndex();
        try
        {
            return new CloudIndex(JsonSerializer.Deserialize<Dictionary<string, Dictionary<string, string>>>(text, FileJson));
        }
        catch (JsonException e)
        {
            var aside = AtomicFile.MoveAside(IndexPath);
            Log.Warning("[PlayFabCloud] The sign-in index could not be read ({0}); kept as \"{1}\" and rebuilt from the accounts.", e.Message, aside);
            var index = RebuildIndex();
            WriteIndex(index);
            return index;
        }
    }

    private CloudIndex RebuildIndex()
    {
        var index = new CloudIndex();
        foreach (var id in AccountIds())
        {
            if (TryReadAccount(id) is { } account) index.Add(account);
        }
        return index;
    }

    private void WriteIndex(CloudIndex index) => AtomicFile.WriteAllText(IndexPath, JsonSerializer.Serialize(index.Kinds, FileJson));

    /// <summary>Appends one line to a journal file; call with the lock held, so lines never interleave.</summary>
    private static void AppendLine(string path, string line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.AppendAllText(path, line + "\n");
    }
}
