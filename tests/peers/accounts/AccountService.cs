/*
 * Answers the account requests of a game client from memory. The constructor maps each path to an
 * operation, and every request goes through Answer, which runs the operation under one lock and
 * wraps its result. An account is found by any of its names: its id, a phone or email, or a
 * network's key joined to a token. Registering, binding a phone and changing a password take two
 * requests, first one that sends a code and then one that confirms it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Lanes.Peers;

/// <summary>
/// The account platform, with accounts of its own. It stores the password that it is given when one is
/// set, and at a login accepts that text or one whose SHA-1 it is.
/// </summary>
public sealed class AccountService
{
    public const string GameId = "lanes";

    /// <summary>
    /// Answer holds this for a whole operation, so two registrations of one contact can't both find
    /// it free.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<Account> accounts = [];
    /// <summary>
    /// Keyed by contact. A later code replaces the earlier one.
    /// </summary>
    private readonly Dictionary<string, string> codes = [];

    public AccountService(WebServer server)
    {
        Dictionary<string, Func<Request, object?>> operations = new()
        {
            ["/plat_login"] = _ => NewGuest(),
            ["/sdk/orbix/orbixlogin"] = Login,
            ["/register_phone"] = query => SendCode(query["phone_num"]),
            ["/register_email"] = query => SendCode(query["email"]),
            ["/confirm_register_phone"] = query => Register(query["phone_num"], query),
            ["/confirm_register_email"] = query => Register(query["email"], query),
            ["/change_password"] = query => SendCode(query["phone_num"] ?? query["email"]),
            ["/confirm_change_password"] = ChangePassword,
            ["/bind_phone"] = query =>
                Owner(query) is not null && ForThisGame(query) ? SendCode(query["phone_num"]) : null,
            ["/confirm_phone"] = BindPhone,
            ["/bind_google"] = query => query["channel"] is null ? null : BindSocial("google_uid", query),
            ["/bind_apple"] = query => BindSocial("apple_uid", query),
            ["/bind_facebook"] = query => BindSocial("fb_uid", query),
            ["/real_name_authentication"] = Certify,
        };
        foreach (var (path, operation) in operations)
            server.Map(path, request => Answer(operation, request));
        Paths = [.. operations.Keys];
    }

    public string[] Paths { get; }

    /// <summary>Puts the byte-order mark of UTF-8 before every reply, as the tools of some servers do.</summary>
    public bool MarksItsReplies { get; set; }

    /// <summary>What a social network would vouch for this user with.</summary>
    public static string SocialToken(string user) => "token/+&=" + user;

    /// <summary>The code that was last sent to a phone or a mailbox.</summary>
    public string CodeFor(string contact) => codes[contact];

    /// <summary>
    /// Null both for an unknown account and for one that hasn't been certified.
    /// </summary>
    public string? RealNameOf(string account) => Find(account)?.RealName;

    /// <summary>
    /// The game may arrive under either key, and "game" wins when both are present.
    /// </summary>
    private static bool ForThisGame(Request query) => (query["game"] ?? query["gameID"]) == GameId;

    /// <summary>
    /// Gives 40 lowercase hex digits, the length that Register demands of a password.
    /// </summary>
    private static string Sha1(string? text) =>
        Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>An operation gives its data, or null to refuse.</summary>
    private Reply Answer(Func<Request, object?> operation, Request query)
    {
        lock (gate)
        {
            // Null becomes errorCode 1 and anything else 0, so operations with nothing to tell
            // return true.
            object? data = operation(query);
            Reply reply = Reply.Json(
                new
                {
                    errorCode = data is null ? 1 : 0,
                    errorMsg = data is null ? "refused" : "ok",
                    data,
                }
            );
            return MarksItsReplies ? reply with { Body = [.. Encoding.UTF8.Preamble, .. reply.Body] } : reply;
        }
    }

    /// <summary>
    /// The match is exact and case-sensitive, and the oldest account wins.
    /// </summary>
    private Account? Find(string? name) => accounts.Find(account => account.Names.Contains(name ?? ""));

    private Account? Check(string? name, string? password) =>
        Find(name) is { } account && (account.Password == password || account.Password == Sha1(password))
            ? account
            : null;

    /// <summary>
    /// The plat_id may be any of the account's names, because Find searches them all.
    /// </summary>
    private Account? Owner(Request query) => Check(query["plat_id"], query["password"]);

    /// <summary>
    /// Accounts are never removed, so the count gives each a new id: 5000000000, then 5000000001.
    /// </summary>
    private Account Add(string password)
    {
        // Beyond 32 bits, as a busy platform's ids are.
        var account = new Account(5_000_000_000 + accounts.Count) { Password = password };
        accounts.Add(account);
        return account;
    }

    private object NewGuest()
    {
        // The account keeps the plain text, 6 + 12 = 18 characters, while the reply carries it
        // encrypted. The client must decrypt it to log in.
        Account guest = Add("guest&" + RandomNumberGenerator.GetHexString(12));
        return new { plat_id = guest.Id, encrypted = GuestCipher.Encrypt(guest.Password) };
    }

    private object? Login(Request query)
    {
        // The first key present in this order decides the network. With none, the login goes by
        // openId and token.
        string? network = Array.Find(["google_uid", "apple_uid", "fb_uid"], key => query[key] is not null);
        // A social login finds only an account bound with the same token. For user "ann" on
        // google_uid, the name sought is "google_uid:token/+&=ann", as BindSocial stores it.
        Account? account =
            network is null ? Check(query["openId"], query["token"])
            : query["real_token"] == SocialToken(query[network]!) ? Find($"{network}:{query["real_token"]}")
            : null;
        // The accountId differs from the platform's id: 5000000000 becomes 5000001000. Names are
        // only appended, so the first is still the id in digits, whichever name was used to log
        // in.
        return account is not null && ForThisGame(query)
            ? new
            {
                accountId = account.Id + 1000,
                token = 918273645,
                openId = account.Names[0],
            }
            : null;
    }

    private object? SendCode(string? contact)
    {
        if (contact is null)
            return null;
        codes[contact] = RandomNumberGenerator.GetString("0123456789", 6);
        return true;
    }

    /// <summary>
    /// False when no code was sent to the contact or the request has no confirm_num.
    /// </summary>
    private bool Confirms(string? contact, Request query) =>
        codes.TryGetValue(contact ?? "", out string? code) && code == query["confirm_num"];

    private object? Register(string? contact, Request query)
    {
        // Refuses a wrong code, a contact that already names an account, and a password that isn't
        // 40 characters long, the size of a SHA-1 in hex.
        if (!Confirms(contact, query) || Find(contact) is not null || query["password"] is not { Length: 40 } digest)
            return null;
        Add(digest).Names.Add(contact!);
        return true;
    }

    private object? ChangePassword(Request query)
    {
        // The old password isn't asked for. A code sent to any one of the account's names proves
        // the owner.
        if (Find(query["plat_id"]) is not { } account || !account.Names.Any(name => Confirms(name, query)))
            return null;
        account.Password = query["password"] ?? "";
        return true;
    }

    private object? BindPhone(Request query)
    {
        // Needs both the current password and the code sent to the new phone. The account keeps
        // its id and earlier names, so a guest goes on as the same account under a new password.
        if (Owner(query) is not { } account || !Confirms(query["phone_num"], query))
            return null;
        account.Names.Add(query["phone_num"]!);
        account.Password = query["new_password"] ?? "";
        return true;
    }

    private object? BindSocial(string network, Request query)
    {
        if (Owner(query) is not { } account || !ForThisGame(query))
            return null;
        // The network's key is part of the name, so equal tokens from two networks stay apart.
        account.Names.Add($"{network}:{query["token"]}");
        return true;
    }

    private object? Certify(Request query)
    {
        // The account must exist and identityid must have 18 characters, otherwise the stored name
        // stays as it was.
        if (Find(query["plat_id"]) is not { } account || query["identityid"] is not { Length: 18 })
            return null;
        account.RealName = query["name"];
        return true;
    }

    private sealed class Account(long id)
    {
        public long Id => id;
        /// <summary>
        /// Starts with the id, which makes every account findable by plat_id from the moment it is
        /// added.
        /// </summary>
        public List<string> Names { get; } = [$"{id}"];
        public required string Password { get; set; }
        public string? RealName { get; set; }
    }
}
