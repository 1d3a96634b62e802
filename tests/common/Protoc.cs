/*
 * Runs the protoc program on a schema written to a temporary folder, passing the message through
 * standard input and output; Encode and Decode differ only in the option and in which side is
 * UTF-8 text.
 */
using System.Diagnostics;

namespace Lanes.Tests;

/// <summary>The protocol-buffers compiler, as an independent reader and writer of messages.</summary>
internal static class Protoc
{
    public static byte[] Encode(string schema, string type, string text) =>
        Run(schema, "--encode=" + type, System.Text.Encoding.UTF8.GetBytes(text));

    public static string Decode(string schema, string type, byte[] bytes) =>
        System.Text.Encoding.UTF8.GetString(Run(schema, "--decode=" + type, bytes));

    private static byte[] Run(string schema, string command, byte[] input)
    {
        using var folder = new TempFolder();
        var start = new ProcessStartInfo("protoc", [command, "-I" + folder.Root, folder.Write("test.proto", schema)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process protoc = Process.Start(start)!;
        // Disposing the stream closes the input, and protoc needs that end to know the message is
        // complete.
        using (Stream stdin = protoc.StandardInput.BaseStream)
            stdin.Write(input);

        using var output = new MemoryStream();
        protoc.StandardOutput.BaseStream.CopyTo(output);
        // Anything said on the error stream, even a warning, fails the test.
        Assert.Equal("", protoc.StandardError.ReadToEnd());
        return output.ToArray();
    }
}
