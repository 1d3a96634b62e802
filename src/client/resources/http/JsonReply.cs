using System.Globalization;
using System.Text;
using System.Text.Json;
using Lanes.Runtime;

namespace Lanes.Client;

/// <summary>Reads the web services' answers, in which a number may come as a text. Every mistake is a <see cref="JsonException"/>.</summary>
internal static class JsonReply
{
    /// <summary>Null for an empty document.</summary>
    public static JsonElement? Parse(byte[] body) =>
        Encoding.UTF8.GetString(body).TrimStart('\uFEFF').Trim() is { Length: > 0 } text
            ? JsonElement.Parse(text)
            : null;

    /// <summary>The switch of the object "maintenance"; null, and a note on the console, when that object is empty.</summary>
    public static int? MaintenanceSwitch(JsonElement reply)
    {
        JsonElement maintenance = reply.Member("maintenance");
        if (maintenance.ValueKind == JsonValueKind.Object && maintenance.GetPropertyCount() > 0)
            return maintenance.Member("on_off").AsInt();

        EngineLog.Info("系统维护信息相关的内容可能有错误，不是客户端的锅，请检查！！！！！");
        return null;
    }

    extension(JsonElement json)
    {
        public JsonElement Member(string name)
        {
            try
            {
                if (json.ValueKind == JsonValueKind.Object && json.TryGetProperty(name, out JsonElement member))
                    return member;
            }
            catch (InvalidOperationException error)
            {
                // The search met a name that holds half a character, which no name can be compared with.
                throw new JsonException($"A name beside \"{name}\" holds half a character.", error);
            }
            throw new JsonException($"The member \"{name}\" is missing.");
        }

        public string? AsText()
        {
            try
            {
                return json.ValueKind == JsonValueKind.Null ? null : json.ToString();
            }
            catch (InvalidOperationException error)
            {
                throw new JsonException("A text holds half a character.", error);
            }
        }

        /// <summary>0 when it is no integer.</summary>
        public int AsInt() => int.TryParse(json.AsText(), CultureInfo.InvariantCulture, out int number) ? number : 0;
    }
}
