using System.Globalization;

namespace Lanes.Client;

/// <summary>An answer of the account platform. Making one, or reading what it lacks, throws a <see cref="FormatException"/>.</summary>
internal sealed class AccountReply
{
    private readonly JsonFields fields;

    public AccountReply(string text)
    {
        (Text, fields) = (text, JsonFields.Parse(text));
        Succeeded = fields.Int("errorCode") == 0;
    }

    public string Text { get; }

    public bool Succeeded { get; }

    public string Message => fields.Text("errorMsg");

    public JsonFields Data => fields.Object("data");

    /// <summary>An integer of the data, as the text that the scripts keep.</summary>
    public string Decimal(string key) => Data.Long(key).ToString(CultureInfo.InvariantCulture);
}
