/*
 * Checks how Envelope.Read turns an HTTP status and body into either a login result or a
 * BackendError. Each row gives one answer and the text expected from it: "ok" with the player id,
 * or the error's number, name and message. The theory builds the response, formats whichever half
 * came back and compares the two texts.
 */
namespace Quobbin.Online.Tests;

public class EnvelopeTests
{
    [Theory]
    [InlineData(200, """{"code":200,"status":"OK","data":{"PlayFabId":"P","NewlyCreated":true}}""", "ok P")]
    [InlineData(400, """{"code":400,"status":"BadRequest","error":"LinkedAccountAlreadyClaimed","errorCode":1012,"errorMessage":"taken","errorDetails":{"A":["b"]}}""", "1012 LinkedAccountAlreadyClaimed taken")]
    [InlineData(400, """{"code":400,"status":"BadRequest","error":"BrandNewError","errorCode":4242,"errorMessage":"new"}""", "4242 BrandNewError new")]
    [InlineData(400, """{"code":400,"errorCode":4243}""", "4243 4243 4243")]
    [InlineData(200, "<html>hello</html>", "2 ConnectionError the backend sent an answer that is not the backend's")]
    [InlineData(200, "[1,2]", "2 ConnectionError the backend sent an answer that is not the backend's")]
    [InlineData(200, """{"code":200,"status":"OK"}""", "2 ConnectionError the backend sent an answer that is not the backend's")]
    [InlineData(200, """{"code":200,"status":"OK","data":{"NewlyCreated":"yes"}}""", "3 JsonParseError the backend's answer could not be read")]
    [InlineData(502, "Bad Gateway", "2 ConnectionError the backend sent HTTP 502")]
    [InlineData(503, "", "2 ConnectionError the backend sent HTTP 503")]
    [InlineData(429, "", "1199 APIClientRequestRateLimitExceeded too many requests, retry after 7 s")]
    public void An_answer_is_data_a_service_error_with_its_code_and_name_or_a_transport_failure(int status, string body, string expected)
    {
        // The 7 s goes in with each row, but it shows in the 429 row's message alone.
        var (result, error) = Envelope.Read<LoginResult>(new BackendResponse(status, body, TimeSpan.FromSeconds(7)));

        // With errorCode 4243 and nothing else the text is "4243 4243 4243": the number takes the
        // place of the missing name and message.
        var seen = result is not null ? "ok " + result.PlayFabId : $"{(int)error!.Error} {error.ErrorName} {error.ErrorMessage}";
        Assert.Equal(expected, seen);
        // Had both halves been set, the comparison above could still pass; this one fails.
        Assert.True(result is null != (error is null));
        if (error?.Error == BackendErrorCode.LinkedAccountAlreadyClaimed)
        {
            Assert.Equal(["b"], error.ErrorDetails["A"]);
        }
    }
}
