namespace Gemfall.Server.Core;

/// <summary>The status codes the client library expects in error bodies (gRPC's numbering).</summary>
public enum ErrorCode
{
    InvalidArgument = 3,
    NotFound = 5,
    AlreadyExists = 6,
    PermissionDenied = 7,
    ResourceExhausted = 8,
    Internal = 13,
    Unavailable = 14,
    Unauthenticated = 16,
}
