/*
 * Sends messages with control characters through a Log and compares what comes out at the two
 * kinds of sink. The memory sink shows the escaping done on the way, with newlines and tabs kept,
 * while the file sink also indents continuation lines. The file is read as raw bytes, so a stray
 * control character cannot hide behind text decoding.
 */
using System.Text;
using Pelvrin.Platform.Diagnostics;

namespace Pelvrin.Tests.Platform.Diagnostics;

/// <summary>Control characters never reach a log sink as they are: a line cannot drive a terminal or make the log file binary.</summary>
public class LogEscapeTests
{
    /// <summary>
    /// A carriage return is kept only as part of a line ending and is escaped when alone.
    /// </summary>
    [Theory]
    [InlineData("plain text, äöü, привет", "plain text, äöü, привет")]
    [InlineData("\u001b[2J\u001b[31mred\u001b[0m", "\\u001b[2J\\u001b[31mred\\u001b[0m")]
    [InlineData("nul\0here", "nul\\u0000here")]
    [InlineData("bell\a, backspace\b, delete\u007f", "bell\\u0007, backspace\\u0008, delete\\u007f")]
    [InlineData("c1 \u009b31m csi", "c1 \\u009b31m csi")]
    [InlineData("\u202eevil.exe", "\\u202eevil.exe")]
    [InlineData("carriage\rreturn", "carriage\\u000dreturn")]
    [InlineData("two\nlines\r\nand\ta tab", "two\nlines\r\nand\ta tab")]
    public void Control_characters_are_written_as_escapes(string message, string logged)
    {
        var log = new Log();
        var lines = new MemoryLogSink();
        log.AddSink(lines);
        log.Info(message);
        Assert.Equal(logged, Assert.Single(lines.Lines).Line);
    }

    [Fact]
    public void The_log_file_holds_only_text()
    {
        using var dir = new TempFolder();
        var log = new Log();
        // The block closes the sink before the file is read back.
        using (var sink = new FileLogSink(dir.File("pelvrin.log")))
        {
            log.AddSink(sink);
            log.Error("from a server: \u001b]0;title\a\0\u001b[1;1H" + new string((char)1, 3));
            log.Info("next\nline");
        }
        byte[] bytes = File.ReadAllBytes(dir.File("pelvrin.log"));
        // Bytes of multi-byte UTF-8 characters are 0x80 or higher, so a byte below 0x20 can only
        // be a real control character.
        Assert.DoesNotContain(bytes, b => b < 0x20 && b != '\n');
        string text = Encoding.UTF8.GetString(bytes);
        Assert.Contains("[error] from a server: \\u001b]0;title\\u0007\\u0000\\u001b[1;1H\\u0001\\u0001\\u0001\n", text);
        Assert.Contains("[info] next\n    line\n", text);
    }
}
