using Palimpsest.Platform.Web;

namespace Palimpsest.Platform.Tests.Web;

public class UrlRedactionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5000/api/v1/dlcs/ios", "http://127.0.0.1:5000/api/v1/dlcs/ios")]
    [InlineData("https://user:pa55@cdn.example.org/a.jpg", "https://***@cdn.example.org/a.jpg")]
    [InlineData("https://user@cdn.example.org/a.jpg?x=1", "https://***@cdn.example.org/a.jpg?x=1")]
    [InlineData("https://h/a.jpg?token=abc&w=2", "https://h/a.jpg?token=***&w=2")]
    [InlineData("https://h/a?access_token=abc#top", "https://h/a?access_token=***#top")]
    [InlineData("https://h/a#access_token=abc&state=s", "https://h/a#access_token=***&state=s")]
    [InlineData("https://h/a?w=2#id_token=abc", "https://h/a?w=2#id_token=***")]
    [InlineData("https://h/a?X-Amz-Signature=ff&X-Amz-Credential=k%2F1&size=3", "https://h/a?X-Amz-Signature=***&X-Amz-Credential=***&size=3")]
    [InlineData("https://h/a?api_key=1&page=2&sig=9", "https://h/a?api_key=***&page=2&sig=***")]
    [InlineData("https://h/path@with-at/a.jpg", "https://h/path@with-at/a.jpg")]
    [InlineData("not a url ?token=1", "not a url ?token=***")]
    [InlineData("", "")]
    public void Secrets_are_hidden_and_everything_else_is_kept(string url, string expected) =>
        Assert.Equal(expected, UrlRedaction.Redact(url));
}
