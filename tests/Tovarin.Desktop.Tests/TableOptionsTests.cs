/*
 * Checks how CommandLine.Parse reads the options for hosting, joining and serving a table.
 * Accepted lines give an options object and a null error; refused lines give null and a message,
 * of which a fragment is compared.
 */
namespace Tovarin.Desktop.Tests;

/// <summary>The options that start the game at a table of friends, and serve's.</summary>
public sealed class TableOptionsTests
{
    [Fact]
    public void Host_join_seats_port_and_serve_read_as_given()
    {
        var host = CommandLine.Parse(new[] { "--host", "--seats", "4", "--port", "5000" }, out var error)!;
        Assert.Null(error);
        Assert.True(host.HostTable);
        // PortGiven is checked beside the number because it alone tells a chosen port from an
        // absent one.
        Assert.Equal((4, 5000, true), (host.Seats, host.Port, host.PortGiven));
        // With no port, the table takes the first free one of the lobby's range.
        Assert.False(CommandLine.Parse(new[] { "--host" }, out _)!.PortGiven);

        var join = CommandLine.Parse(new[] { "--join", "10.0.0.7:4000", "--headless", "--until", "5" }, out error)!;
        Assert.Equal(("10.0.0.7", 4000), (join.JoinHost, join.JoinPort));

        var serve = CommandLine.Parse(new[] { "serve", "--port", "4100", "--seats", "3", "--seed", "9" }, out error)!;
        Assert.True(serve.Serve);
        Assert.Equal((3, 4100, 9), (serve.Seats, serve.Port, serve.Seed!.Value));
    }

    /// <summary>
    /// The numbers sit just outside what is allowed: 1 and 5 around the 2 to 4 seats, port 0, and
    /// 70000 above the highest port, 65535. The other cases leave out a value or combine options
    /// that exclude each other.
    /// </summary>
    [Theory]
    [InlineData("--join nowhere:0", "--join needs an address and port")]
    [InlineData("--join", "--join needs an address and port")]
    [InlineData("--seats 5", "--seats needs 2, 3 or 4")]
    [InlineData("--seats 1", "--seats needs 2, 3 or 4")]
    [InlineData("--port 70000", "--port needs a port")]
    [InlineData("--host --join 10.0.0.7:4000", "--host and --join cannot go together")]
    [InlineData("--host --match local:2", "cannot go with --match")]
    [InlineData("serve --script s.txt", "serve takes only")]
    public void A_table_option_that_cannot_work_is_refused_with_a_line_that_says_why(string args, string says)
    {
        // Splitting at spaces turns one string into the argument array, so "--join" alone becomes
        // a single argument with no value after it.
        Assert.Null(CommandLine.Parse(args.Split(' '), out var error));
        Assert.Contains(says, error, StringComparison.Ordinal);
    }
}
