namespace Services.Endpoints;

/// <summary>A refused request: its status, a code a client can switch on, and one line for people.</summary>
public sealed class ApiError(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    public static ApiError BadRequest(string message) => new(400, "bad_request", message);
    public static ApiError BadToken() => new(401, "bad_token", "the request needs a valid token: log in again");
    public static ApiError NotFound() => new(404, "not_found", "there is nothing here for you");

    public IResult ToResult() => Results.Json(new { error = Code, message = Message }, statusCode: Status);
}
