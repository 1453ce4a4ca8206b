namespace Gemfall.Server.Core;

/// <summary>What the Graph API's /me tells about the token's owner.</summary>
public sealed record FacebookProfile(string Id, string Name, string Email);
