namespace Volley.Desktop.Tests;

public class DisplayNameTests
{
    [Theory]
    [InlineData(":0", "/tmp/.X11-unix/X0", null, 0)]
    [InlineData(":12.1", "/tmp/.X11-unix/X12", null, 0)]
    [InlineData("unix:3", "/tmp/.X11-unix/X3", null, 0)]
    [InlineData("unix/:4", "/tmp/.X11-unix/X4", null, 0)]
    [InlineData("localhost:10.0", null, "localhost", 6010)]
    [InlineData("tcp/example.org:2", null, "example.org", 6002)]
    [InlineData("[::1]:1", null, "::1", 6001)]
    [InlineData("::1:1", null, "::1", 6001)]
    public void A_display_name_leads_to_its_socket_or_port(string display, string? socket, string? host, int port)
    {
        var address = DisplayCheck.ParseX11(display);

        Assert.Null(address.Fault);
        Assert.Equal((socket, host, port), (address.SocketPath, address.Host, address.Port));
    }

    [Theory]
    [InlineData("nonsense")]
    [InlineData("host:")]
    [InlineData(":-1")]
    [InlineData(":60000")]
    public void A_name_that_is_not_a_display_says_so(string display)
    {
        Assert.Equal("not of the form [host]:number", DisplayCheck.ParseX11(display).Fault);
    }
}
