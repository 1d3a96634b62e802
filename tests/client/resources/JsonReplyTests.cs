using System.Text;
using System.Text.Json;

namespace Lanes.Client.Tests;

public class JsonReplyTests
{
    // Each reply is read by the callers as they read a service's answer; every mistake must be the one that they catch.
    [Theory]
    [InlineData("""{"version": {"game_ver": 3}}""", "3")]
    [InlineData("""{"version": {"game_ver": "3"}}""", "3")]
    [InlineData("""{"version": {}}""", null)]
    [InlineData("""{"\uD800ersion": 0}""", null)] // A name that holds half a character,
    [InlineData("""{"version": {"game_ver": 1}, "\uDC00ersion": 0}""", null)] // beside the member asked for,
    [InlineData("""{"version": {"game_ver": "\uD800"}}""", null)] // and a text that does.
    public void AReplyGivesItsMemberOrAJsonException(string reply, string? gameVersion)
    {
        string? read = null;
        Exception? error = Record.Exception(() =>
            read = JsonReply.Parse(Encoding.UTF8.GetBytes(reply))!.Value.Member("version").Member("game_ver").AsText()
        );

        Assert.Equal(gameVersion, read);
        if (gameVersion is null)
            Assert.IsType<JsonException>(error);
    }
}
