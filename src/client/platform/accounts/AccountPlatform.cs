using System.Text;
using System.Text.Json;

namespace Lanes.Client;

/// <summary>One request to the account platform. Addresses hold passwords and tokens, and are never logged.</summary>
internal static class AccountPlatform
{
    /// <summary>A failure, dressed as a reply for the scripts that expect one.</summary>
    public static string ErrorText(string message) =>
        $"\r\n                {{\"errorCode\": -1,\"errorMsg\": {JsonSerializer.Serialize(message)}}}";

    /// <summary>Exactly one of <paramref name="answered"/> and <paramref name="failed"/> runs, on a later frame.</summary>
    /// <param name="read">Takes what is needed from the reply; a reply that lacks it is a failure.</param>
    public static void Ask<T>(string address, Func<AccountReply, T> read, Action<T> answered, Action<string> failed)
    {
        ServiceRequest.Get(address, OnReply, message => failed(message));

        void OnReply(byte[] body)
        {
            T result;
            try
            {
                result = read(new AccountReply(Encoding.UTF8.GetString(body)));
            }
            catch (FormatException error)
            {
                failed("The reply is malformed. " + error.Message);
                return;
            }
            answered(result);
        }
    }

    public static void Ask(string address, Action<AccountReply> answered, Action<string> failed) =>
        Ask(address, reply => reply, answered, failed);
}
