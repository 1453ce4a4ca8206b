/*
 * Runs the rest of the pipeline and, when that ends in a bare 404 or 405 or throws, writes the
 * reply through ErrorResponses. The catch clauses are tried from the top, so the specific ones
 * must stay above the two general ones. Those that write a reply apply only until the response has
 * started; after that the exception travels on, because the status and headers are already sent.
 */
using Gemfall.Server.Core;
using Gemfall.Server.Storage;

namespace Gemfall.Server.Api;

/// <summary>Turns every refusal, and anything unforeseen, into a JSON error reply; unknown routes too.</summary>
public sealed class ApiErrorMiddleware(RequestDelegate next, ILogger<ApiErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
            // A started response, a length above zero or a content type means the endpoint gave
            // its own answer, so its own 404 with a body passes unchanged.
            if (context.Response.HasStarted || context.Response.ContentLength > 0 || context.Response.ContentType is not null) return;
            switch (context.Response.StatusCode)
            {
                case StatusCodes.Status404NotFound:
                    await ErrorResponses.WriteAsync(context, ErrorCode.NotFound, "Not found.");
                    break;
                case StatusCodes.Status405MethodNotAllowed:
                    // The error code is shared with 404, so the status is passed explicitly to
                    // stay 405.
                    await ErrorResponses.WriteAsync(context, ErrorCode.NotFound, "Method not allowed.", StatusCodes.Status405MethodNotAllowed);
                    break;
            }
        }
        catch (GameException error) when (!context.Response.HasStarted)
        {
            // The exception's message goes to the client word for word, so it must be fit for
            // players to see.
            await ErrorResponses.WriteAsync(context, error.Code, error.Message, retryAfter: error.RetryAfter);
        }
        catch (RequestTooLargeException error) when (!context.Response.HasStarted)
        {
            await ErrorResponses.WriteAsync(context, ErrorCode.InvalidArgument, error.Message, StatusCodes.Status413PayloadTooLarge);
        }
        catch (BadHttpRequestException error) when (!context.Response.HasStarted)
        {
            // Only 413 keeps its status; a 408, for example, goes out as 400.
            var status = error.StatusCode == StatusCodes.Status413PayloadTooLarge ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest;
            await ErrorResponses.WriteAsync(context, ErrorCode.InvalidArgument, "Bad request.", status);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; nobody is left to answer.
        }
        catch (Exception error) when (!context.Response.HasStarted && StorageOutage.Is(error))
        {
            // The database is down or full: the instance is unhealthy, not the request wrong; it passes without a restart.
            logger.LogWarning("Storage unavailable on {Method} {Path}: {Error}", context.Request.Method, context.Request.Path, error.Message);
            await ErrorResponses.WriteAsync(context, ErrorCode.Unavailable, "The game's storage is unavailable; try again shortly.");
        }
        catch (Exception error) when (!context.Response.HasStarted)
        {
            // The details go to the log only. A cancellation the client did not cause also ends
            // here, unless StorageOutage claims it.
            logger.LogError(error, "Unhandled error on {Method} {Path}", context.Request.Method, context.Request.Path);
            await ErrorResponses.WriteAsync(context, ErrorCode.Internal, "Internal server error.");
        }
    }
}
