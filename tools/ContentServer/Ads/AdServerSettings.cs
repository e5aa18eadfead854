using System.Text.Json.Serialization;

namespace ContentServer;

/// <summary>How the ad server fails, when it does.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AdFailure>))]
public enum AdFailure
{
    /// <summary>Answers normally: a creative or no fill.</summary>
    None,

    /// <summary>Answers <see cref="AdServerSettings.Status"/> with an empty body.</summary>
    Status,

    /// <summary>Answers 200 with a body that is not a creative.</summary>
    Garbage,

    /// <summary>Closes the connection without an answer.</summary>
    Drop,
}

/// <summary>The ad server's behaviour, settable through "/_control/ads" or <see cref="ContentServerHost.SetAds"/>.</summary>
public sealed record AdServerSettings
{
    /// <summary>Share of requests answered with a creative, from 0 to 1; spread evenly, not at random.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Ad units that are never filled, whatever the fill rate (a unit with no campaign).</summary>
    public string[] NoFillUnits { get; init; } = [];

    /// <summary>Wait before answering, on the server's clock.</summary>
    public int LatencyMs { get; init; }

    public AdFailure Failure { get; init; } = AdFailure.None;

    /// <summary>The status of <see cref="AdFailure.Status"/>.</summary>
    public int Status { get; init; } = 503;

    /// <summary>Seconds a rewarded ad counts down before it pays.</summary>
    public float Countdown { get; init; } = 5f;

    /// <summary>What a showing earns, in millionths of the currency.</summary>
    public long Value { get; init; } = 12_000;

    public string Currency { get; init; } = "USD";

    /// <summary>Why the settings cannot be used, or null when they can.</summary>
    public string? Problem() =>
        FillRate is < 0 or > 1 || double.IsNaN(FillRate) ? "fillRate must be from 0 to 1"
        : LatencyMs < 0 ? "latencyMs must not be negative"
        : Status is < 400 or > 599 ? "status must be from 400 to 599"
        : Countdown < 0 || float.IsNaN(Countdown) ? "countdown must not be negative"
        : null;
}
