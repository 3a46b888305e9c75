/*
 * Keeps accounts and the index that finds them by identifier, user name or e-mail address. The two
 * are stored separately, so a method that changes both holds the writer lock from the first read
 * to the last write. It writes accounts before the index, and the identifier methods check an
 * index entry against the account's own links before relying on it. Input is checked before the
 * lock is taken, and refusals are thrown as PlayFabException, which the client turns into error
 * answers. Slow password hashing is kept outside the lock.
 */
using System.Net.Mail;
using System.Text.Json;

namespace Lounge.Platform.PlayFab;

public sealed partial class PlayFabCloud
{
    /// <summary>
    /// Both ends of each range are allowed. Lengths count UTF-16 units: a display name of 13 emoji
    /// that take two units each counts as 26 and is refused, as the limit is 25.
    /// </summary>
    internal const int MinPasswordLength = 6;
    internal const int MaxPasswordLength = 100;
    internal const int MinUsernameLength = 3;
    internal const int MaxUsernameLength = 20;
    internal const int MinDisplayNameLength = 3;
    internal const int MaxDisplayNameLength = 25;
    private const int MaxEmailLength = 254;

    /// <summary>Signs in with a device or custom identifier, creating the account when asked and none holds it.</summary>
    internal CloudLoginOutcome LoginWithIdentifier(string kind, string? identifier, string field, bool createAccount)
    {
        // A blank identifier is refused even with createAccount, since every caller sending one
        // would otherwise share a single account.
        if (string.IsNullOrWhiteSpace(identifier)) throw PlayFabException.InvalidParams(field, "The identifier is required.");
        // Held across the lookup and the creation, so two first sign-ins with the same identifier
        // cannot both find nothing and make two accounts.
        using var held = Lock();
        var index = ReadIndex();
        // An entry whose account no longer holds the link is stale (a writer stopped between its two files).
        if (index.Find(kind, identifier) is { } id && TryReadAccount(id) is { } existing && existing.HasLink(kind, identifier))
            return Touch(existing);
        // A stale index entry ends up here too and is treated like a missing one.
        if (!createAccount) throw PlayFabException.Of(PlayFabErrorCode.AccountNotFound, NotFoundMessage);
        var account = NewAccount();
        account.AddLink(kind, identifier);
        // The account goes first: if the process stops before the index is written, no index entry
        // names an account that was never stored.
        WriteAccount(account);
        index.Set(kind, identifier, account.PlayFabId);
        WriteIndex(index);
        return new CloudLoginOutcome(account, true, null);
    }

    /// <summary>Signs in with an e-mail address or user name and the password; either being wrong fails alike.</summary>
    internal CloudLoginOutcome LoginWithPassword(string kind, string? name, string? password)
    {
        // Only used to name the field in error messages.
        var field = kind == CloudIndex.Email ? "Email" : "Username";
        if (string.IsNullOrWhiteSpace(name)) throw PlayFabException.InvalidParams(field, "The field is required.");
        // Only an empty password is refused here. One made of spaces goes on to the check, as
        // AddUsernamePassword accepts such passwords.
        if (string.IsNullOrEmpty(password)) throw PlayFabException.InvalidParams("Password", "The field is required.");
        CloudAccount? found;
        using (Lock()) found = ReadIndex().Find(kind, name) is { } id ? TryReadAccount(id) : null;
        // The hash is checked outside the lock: it takes tens of milliseconds that other writers need not wait.
        var valid = found?.Password is { } hash ? hash.Verify(password) : PasswordHash.VerifyDecoy(password);
        // An unknown name and an account without a password both went through VerifyDecoy, which
        // returns false, so they fail with the same error as a wrong password.
        if (!valid || found is null)
            throw kind == CloudIndex.Email
                ? PlayFabException.Of(PlayFabErrorCode.InvalidEmailOrPassword, "Invalid email address or password")
                : PlayFabException.Of(PlayFabErrorCode.InvalidUsernameOrPassword, "Invalid username or password");
        // The lock was released during the hash check, so the account is read again. Writing back
        // the earlier object would undo whatever another writer stored in the meantime.
        using var held = Lock();
        return Touch(ReadAccount(found.PlayFabId));
    }

    /// <summary>
    /// Records a sign-in. The caller must hold the lock and have read the account under it. The old
    /// time is saved before it is overwritten: with a stored 10:00 and a sign-in at 12:00, 12:00 is
    /// written and 10:00 is returned as the previous login.
    /// </summary>
    private CloudLoginOutcome Touch(CloudAccount account)
    {
        var previous = account.LastLogin;
        account.LastLogin = UtcNow;
        WriteAccount(account);
        return new CloudLoginOutcome(account, false, previous);
    }

    /// <summary>Gives a signed-in account its user name, sign-in e-mail address and password.</summary>
    internal string AddUsernamePassword(string playFabId, string? username, string? email, string? password)
    {
        if (username is null || username.Length is < MinUsernameLength or > MaxUsernameLength || !username.All(IsUsernameChar))
            throw PlayFabException.Of(PlayFabErrorCode.InvalidUsername,
                $"The user name must be {MinUsernameLength} to {MaxUsernameLength} letters, digits, '-', '_' or '.'");
        // A null address stays null and is then refused by IsEmailAddress, which is why the later
        // uses can assert that it is not null.
        var address = email?.Trim();
        if (!IsEmailAddress(address)) throw PlayFabException.Of(PlayFabErrorCode.InvalidEmailAddress, "The e-mail address is not valid");
        if (password is null || password.Length is < MinPasswordLength or > MaxPasswordLength)
            throw PlayFabException.Of(PlayFabErrorCode.InvalidPassword, $"The password must have {MinPasswordLength} to {MaxPasswordLength} characters");
        // Hashed before taking the lock, because it is slow. The work is wasted if a check below
        // fails, but other writers do not wait for it.
        var hash = PasswordHash.Create(password);

        using var held = Lock();
        var index = ReadIndex();
        var account = ReadAccount(playFabId);
        // The user name stands for all three credentials, as they are set together below. This
        // method therefore works once per account and cannot be used to change a password.
        if (account.Username is not null)
            throw PlayFabException.Of(PlayFabErrorCode.AccountAlreadyLinked, "The account already has a user name and password");
        // Both lookups come before the first write and under the same lock, so a refusal changes
        // nothing and no other writer can take the name or address in between.
        if (index.Find(CloudIndex.Username, username) is not null)
            throw PlayFabException.Of(PlayFabErrorCode.UsernameNotAvailable, "The user name is already taken");
        if (index.Find(CloudIndex.Email, address!) is not null)
            throw PlayFabException.Of(PlayFabErrorCode.EmailAddressNotAvailable, "The e-mail address is already in use");
        account.Username = username;
        account.Email = address;
        account.Password = hash;
        WriteAccount(account);
        index.Set(CloudIndex.Username, username, playFabId);
        index.Set(CloudIndex.Email, address!, playFabId);
        WriteIndex(index);
        return username;
    }

    /// <summary>Links an identifier to an account; with force it is taken from the account that holds it.</summary>
    internal void Link(string playFabId, string kind, string? identifier, string field, bool force)
    {
        if (string.IsNullOrWhiteSpace(identifier)) throw PlayFabException.InvalidParams(field, "The identifier is required.");
        using var held = Lock();
        var index = ReadIndex();
        var account = ReadAccount(playFabId);
        // Only a different account that really holds the link stands in the way. An identifier
        // with no entry, one already this player's, or one with a stale entry goes straight on to
        // the linking below.
        if (index.Find(kind, identifier) is { } holder && holder != playFabId && TryReadAccount(holder) is { } other && other.HasLink(kind, identifier))
        {
            if (!force)
                throw PlayFabException.Of(PlayFabErrorCode.LinkedAccountAlreadyClaimed, "The identifier is already linked to another account");
            // Taken from the old holder first, so the two accounts never both hold it. If A holds
            // the identifier, B forces the link and the process stops after this write, the index
            // still names A, but A's HasLink fails and the entry counts as stale.
            other.RemoveLink(kind, identifier);
            WriteAccount(other);
        }
        account.AddLink(kind, identifier);
        WriteAccount(account);
        index.Set(kind, identifier, playFabId);
        WriteIndex(index);
    }

    internal void Unlink(string playFabId, string kind, string? identifier, string field)
    {
        if (string.IsNullOrWhiteSpace(identifier)) throw PlayFabException.InvalidParams(field, "The identifier is required.");
        using var held = Lock();
        var index = ReadIndex();
        var account = ReadAccount(playFabId);
        // The account's own record decides, not the index. The refusal comes before any write, so
        // a failed unlink leaves both stores as they were.
        if (!account.RemoveLink(kind, identifier))
            throw PlayFabException.Of(PlayFabErrorCode.AccountNotLinked, "The identifier is not linked to this account");
        WriteAccount(account);
        index.Remove(kind, identifier, playFabId);
        WriteIndex(index);
    }

    internal string UpdateDisplayName(string playFabId, string? displayName)
    {
        if (displayName is null || displayName.Length is < MinDisplayNameLength or > MaxDisplayNameLength)
            throw PlayFabException.InvalidParams("DisplayName", $"The display name must have {MinDisplayNameLength} to {MaxDisplayNameLength} characters.");
        // The value of the assignment is the new name, which is also what the method returns.
        // Unlike a user name, a display name is not looked up in the index, so it is not checked
        // for being taken.
        return Change(playFabId, account => account.DisplayName = displayName);
    }

    internal void UpdateContactEmail(string playFabId, string? emailAddress)
    {
        var address = emailAddress?.Trim();
        if (!IsEmailAddress(address)) throw PlayFabException.Of(PlayFabErrorCode.InvalidEmailAddress, "The e-mail address is not valid");
        // Separate from Email, the sign-in address: it is not entered in the index here, so it
        // cannot be used to sign in, and recovery mail does not go to it.
        Change(playFabId, account => account.ContactEmail = address);
    }

    internal void SetLanguage(string playFabId, string? language)
    {
        // Any text that is not blank is stored as given, without a check against known languages.
        // It is later copied into the recovery mail.
        if (string.IsNullOrWhiteSpace(language)) throw PlayFabException.InvalidParams("Language", "The language is required.");
        Change(playFabId, account => account.Language = language);
    }

    /// <summary>Puts the title's recovery mail for the account with this sign-in address in the outbox.</summary>
    internal void SendAccountRecoveryEmail(string? email, string? emailTemplateId, string? titleId)
    {
        if (string.IsNullOrWhiteSpace(titleId)) throw PlayFabException.Of(PlayFabErrorCode.InvalidTitleId, "The title identifier is required");
        if (string.IsNullOrWhiteSpace(emailTemplateId)) throw PlayFabException.InvalidParams("EmailTemplateId", "The e-mail template is required.");
        var address = email?.Trim();
        if (!IsEmailAddress(address)) throw PlayFabException.Of(PlayFabErrorCode.InvalidEmailAddress, "The e-mail address is not valid");
        // Covers the append to the outbox as well as the lookup, so writers that hold this lock
        // add their lines one at a time.
        using var held = Lock();
        var account = ReadIndex().Find(CloudIndex.Email, address!) is { } id ? TryReadAccount(id) : null;
        if (account?.Email is null) throw PlayFabException.Of(PlayFabErrorCode.AccountNotFound, NotFoundMessage);
        // Addressed to the sign-in address stored in the account, not to the text the caller
        // typed.
        var mail = new RecoveryMail(UtcNow, titleId, emailTemplateId, account.Email, account.PlayFabId, account.Language);
        AppendLine(RecoveryOutboxPath, JsonSerializer.Serialize(mail, LineJson));
    }

    /// <summary>
    /// ASCII only: 'é' is a letter but is refused, as are spaces and '@'.
    /// </summary>
    private static bool IsUsernameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';

    /// <summary>
    /// Accepts a bare address only. Input with a display name before the address also parses, but
    /// the parsed Address then lacks that name and differs from the input, so it is refused.
    /// Surrounding spaces would fail the same comparison, which is why callers trim first. The host
    /// needs a dot, so a plain machine name such as localhost does not pass; null gives false.
    /// </summary>
    internal static bool IsEmailAddress(string? address) =>
        address is { Length: > 0 and <= MaxEmailLength }
        && MailAddress.TryCreate(address, out var parsed)
        && parsed.Address == address
        && parsed.Host.Contains('.');
}
