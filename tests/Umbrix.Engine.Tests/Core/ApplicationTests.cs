
/*
 * Checks which addresses Application.OpenURL passes on, by replacing the static LinkOpener with
 * one that only records, so no browser starts. An address is either handed over unchanged or
 * refused with a warning.
 */
namespace Umbrix.Engine.Tests;

public sealed class ApplicationTests : IDisposable
{
    readonly List<string> launched = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the opener from before the
    /// swap, and Dispose can put it back.
    /// </summary>
    readonly Action<string> opener = Application.LinkOpener;

    public ApplicationTests()
    {
        Debug.Memory.Clear();
        Application.OpenedLinks.Clear();
        Application.LinkOpener = launched.Add;
    }

    public void Dispose()
    {
        Application.LinkOpener = opener;
        Application.OpenedLinks.Clear();
    }

    [Theory]
    [InlineData("https://example.org/umbrix", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_handed_to_the_desktop(string url, bool opens)
    {
        Application.OpenURL(url);
        Assert.Equal(opens ? [url] : [], launched);
        Assert.Equal(!opens, Debug.Memory.Contains("Refused to open", LogLevel.Warning));
    }

    /// <summary>
    /// The exception must not leave OpenURL; its message has to turn up in a warning.
    /// </summary>
    [Fact]
    public void A_failing_opener_is_reported_and_the_game_goes_on()
    {
        Application.LinkOpener = _ => throw new InvalidOperationException("no desktop");
        Application.OpenURL("https://example.org/");
        Assert.True(Debug.Memory.Contains("no desktop", LogLevel.Warning));
    }
}
