using System.Text;

namespace Quvarel.Server;

/// <summary>What one action answers: a status, a body and its type.</summary>
public sealed record ServerReply(int Status, byte[] Body, string ContentType)
{
    public static ServerReply Text(string text, int status = 200) => new(status, Encoding.UTF8.GetBytes(text), "text/plain; charset=utf-8");
    public static ServerReply Json(byte[] json) => new(200, json, "application/json; charset=utf-8");
    public static ServerReply Data(byte[] data) => new(200, data, "application/octet-stream");
    public static ServerReply Ok => Text("ok");

    public static ServerReply BadRequest(string why) => Text(why, 400);
    public static ServerReply Forbidden(string why) => Text(why, 403);
    public static ServerReply NotFound(string why) => Text(why, 404);
}

/// <summary>A request the server refuses; becomes a 4xx reply with a short reason.</summary>
public sealed class RequestRefused(int status, string reason) : Exception(reason)
{
    public int Status { get; } = status;
}
