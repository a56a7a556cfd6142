/*
 * Extension methods on HttpClient that send requests and hand back the answer for a test to
 * inspect. SignIn and PostScore go through Send, and the token from SignIn is what PostScore
 * needs.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;

namespace Deeplight.Leaderboard.Tests.Server;

/// <summary>Raw HTTP calls to the server, as any client on the network could make them.</summary>
public static class ApiCalls
{
    public sealed record Answer(HttpStatusCode Status, JsonElement Body, HttpResponseHeaders Headers)
    {
        /// <summary>
        /// Throws if the body has no "error" property, so it suits refusals only.
        /// </summary>
        public string Error => Body.GetProperty("error").GetString()!;
    }

    /// <summary>
    /// An error status is returned and not thrown, so tests can check refusals too; without a token
    /// no Authorization header is sent.
    /// </summary>
    public static async Task<Answer> Send(this HttpClient http, HttpMethod method, string path, string? json = null, string? token = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (json is not null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // Empty text is not valid JSON and would throw, so it becomes an undefined element. Clone
        // makes the element independent of its document.
        var body = text.Length == 0 ? default : JsonDocument.Parse(text).RootElement.Clone();
        return new Answer(response.StatusCode, body, response.Headers);
    }

    public static async Task<(string PlayerId, string Token)> SignIn(this HttpClient http, string credential)
    {
        var answer = await http.Send(HttpMethod.Post, "/v1/auth/anonymous", JsonSerializer.Serialize(new { deviceCredential = credential }));
        Assert.Equal(HttpStatusCode.OK, answer.Status);
        return (answer.Body.GetProperty("playerId").GetString()!, answer.Body.GetProperty("sessionToken").GetString()!);
    }

    /// <summary>
    /// The score goes into the body as raw JSON, so 10.5 or a quoted text can be sent as well as a
    /// whole number.
    /// </summary>
    public static Task<Answer> PostScore(this HttpClient http, string token, string scoreJson, string board = "highscores_global")
        => http.Send(HttpMethod.Post, $"/v1/leaderboards/{board}/scores", $$"""{"score": {{scoreJson}}}""", token);

    public static async Task<JsonElement[]> Rows(this HttpClient http, string board = "highscores_global")
    {
        // Sends no token, and throws if the status is not a success.
        var page = await http.GetFromJsonAsync<JsonElement>($"/v1/leaderboards/{board}/scores");
        return page.GetProperty("results").EnumerateArray().ToArray();
    }
}
