/*
 * Checks the `rapidjson` module through scripts. The constructor stores it in the global `json`,
 * which later Run calls in the same environment use.
 */
namespace Lanes.Scripting.Tests;

public class JsonModuleTests : ScriptTest
{
    public JsonModuleTests() => Run("json = require 'rapidjson'");

    /// <summary>
    /// The text goes in as a global, so its quotes and backslashes need no Lua escaping.
    /// 9007199254740993 is 2^53 + 1, which a double can't hold, so integers must stay integers.
    /// </summary>
    [Theory]
    [InlineData("""{"a":[1,-2.5,null,true,[],{}],"id":9007199254740993,"名":"引\"号\n"}""")]
    [InlineData("[]")]
    [InlineData("null")]
    public void TextSurvivesARoundTrip(string text)
    {
        Env.Global.Set("text", text);
        Assert.Equal(text, Run("return json.encode(json.decode(text))"));
    }

    /// <summary>
    /// A table becomes an array only when its keys run from 1 without gaps; an empty one needs
    /// json.array.
    /// </summary>
    [Theory]
    [InlineData(
        @"local t = json.decode('{""n"":null,""v"":[3,3.0,""\\u00e9""]}'); return t.n == json.null, table.unpack(t.v)",
        "true 3 3.0 é"
    )]
    [InlineData("return json.encode({ 1, nil, 3 }), json.encode({ 1, x = 2 })", """{"1":1,"3":3} {"1":1,"x":2}""")]
    [InlineData(
        "return json.encode({}), json.encode(json.array({})), json.encode({ 1 }, { pretty = true })",
        "{} [] [\n  1\n]"
    )]
    public void ValuesKeepTheirKind(string script, string expected) => Assert.Equal(expected, Run(script));

    /// <summary>
    /// Decoding returns its failure, while encoding below raises it.
    /// </summary>
    [Theory]
    [InlineData("''")]
    [InlineData("'{\"a\":'")]
    [InlineData("'1 2'")]
    [InlineData("'\"\\255\"'")]
    [InlineData("string.rep('[', 100000)")]
    public void BadTextGivesNilAndAReason(string text) =>
        Assert.Equal("nil string", Run($"local value, reason = json.decode({text}); return value, type(reason)"));

    [Theory]
    [InlineData("local t = {}; t[1] = t; json.encode(t)", "contains itself")]
    [InlineData("json.encode({ print })", "cannot hold function")]
    [InlineData("json.encode(0 / 0)", "cannot hold number")]
    [InlineData("json.encode({ [true] = 1 })", "as a key")]
    [InlineData("json.encode('\\255')", "not UTF-8")]
    public void WhatJsonCannotHoldIsAnError(string script, string reason) => AssertFails(script, reason);
}
