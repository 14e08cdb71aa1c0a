using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class UrlTextTests
{
    [Theory]
    [InlineData("http://reader:s3cret@example.com:8080/base?x=1", "http://***@example.com:8080/base?x=1")]
    [InlineData("https://token@example.com", "https://***@example.com")]
    [InlineData("http://a:b@c@example.com/p", "http://***@example.com/p")]      // the last @ before the path ends the credentials
    [InlineData("http://example.com/mail/a@b.org?to=c@d", "http://example.com/mail/a@b.org?to=c@d")]   // an @ after the host is no credential
    [InlineData("http://example.com?to=c@d", "http://example.com?to=c@d")]
    [InlineData("user:pw@host/x", "***@host/x")]                                 // no scheme: still hidden
    [InlineData("not an address", "not an address")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Credentials_in_an_address_are_hidden_and_the_rest_is_kept(string? url, string shown)
        => Assert.Equal(shown, UrlText.Redact(url));
}
