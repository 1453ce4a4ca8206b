namespace Gemfall.Server.Core.Rounds;

/// <summary>
/// How many rounds an account may be issued in an hour, and how closely a round's end (reported, or its score's
/// write) must follow its issue: no sooner than the replay's game time less <see cref="EarlyTolerance"/>, no later
/// than that time stretched by <see cref="LateFraction"/> plus <see cref="LateMargin"/>.
/// </summary>
public sealed record RoundPolicy(int PerHour, TimeSpan EarlyTolerance, double LateFraction, TimeSpan LateMargin)
{
    public static readonly RoundPolicy Default = new(60, TimeSpan.FromSeconds(2), 0.10, TimeSpan.FromSeconds(30));

    public bool TooSoon(TimeSpan elapsed, double gameSeconds) => elapsed.TotalSeconds < gameSeconds - EarlyTolerance.TotalSeconds;

    public bool TooLate(TimeSpan elapsed, double gameSeconds) => elapsed.TotalSeconds > gameSeconds * (1 + LateFraction) + LateMargin.TotalSeconds;
}
