using System.Net.Http.Headers;
using System.Text.Json;

namespace Zelquist.identity;

/// <summary>The graph reply to "/me": the fields the app uses.</summary>
public sealed record GraphProfile(string first_name, string last_name, string email);

/// <summary>The social network's graph API: the player's own name and e-mail, with the access token as Bearer.</summary>
public sealed class GraphApi
{
    public const string MePath = "/me?fields=name,first_name,last_name,email";
    public const string PicturePath = "/picture?width=240&height=240&type=square&redirect=true";

    private readonly HttpClient http;
    private readonly SignInSettings settings;

    public GraphApi(HttpClient http, SignInSettings settings)
    {
        this.http = http;
        this.settings = settings;
    }

    private string graphBase => settings.social.graphBase.TrimEnd('/');

    /// <summary>The picture address of a user id.</summary>
    public string PictureLink(string id) => graphBase + "/" + id + PicturePath;

    /// <summary>The "/me" reply, or null when there is no result (refused address, error status, not JSON).</summary>
    public async Task<GraphProfile?> GetMeAsync(string accessToken, CancellationToken cancel)
    {
        var address = graphBase + MePath;
        if (!settings.AddressAllowed(address) || string.IsNullOrEmpty(accessToken)) return null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
            using var response = await http.SendAsync(request, cancel);
            if (!response.IsSuccessStatusCode) return null;
            using var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel));
            if (reply.RootElement.ValueKind != JsonValueKind.Object) return null;
            return new GraphProfile(Text(reply.RootElement, "first_name"), Text(reply.RootElement, "last_name"),
                Text(reply.RootElement, "email"));
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or JsonException)
        {
            return null;
        }
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
