using System.Numerics;
using System.Text.Json.Serialization;

namespace AddonCourier.Scenes;

/// <summary>The main set's section of the configuration ("mainSet").</summary>
internal sealed record MainSetConfig
{
    /// <summary>The two panels' slide positions of "mainMenu", "help" and "description".</summary>
    [JsonPropertyName("slides")]
    public Dictionary<string, SlideConfig> Slides { get; init; } = [];

    /// <summary>The objects that fade for "language" and "watchAd", by name.</summary>
    [JsonPropertyName("fades")]
    public Dictionary<string, string> Fades { get; init; } = [];

    /// <summary>Each screen group's state at start, by the window manager's field name.</summary>
    [JsonPropertyName("groups")]
    public Dictionary<string, GroupStart> Groups { get; init; } = [];

    internal sealed record SlideConfig
    {
        [JsonPropertyName("rightStartPos")]
        public float[] RightStartPos { get; init; } = [0, 0, 0];

        [JsonPropertyName("rightEndPos")]
        public float[] RightEndPos { get; init; } = [0, 0, 0];

        [JsonPropertyName("leftStartPos")]
        public float[] LeftStartPos { get; init; } = [0, 0, 0];

        [JsonPropertyName("leftEndPos")]
        public float[] LeftEndPos { get; init; } = [0, 0, 0];

        public static Vector3 ToVector(float[] xyz) => new(At(xyz, 0), At(xyz, 1), At(xyz, 2));

        private static float At(float[] xyz, int i) => i < xyz.Length ? xyz[i] : 0f;
    }

    internal sealed record GroupStart
    {
        [JsonPropertyName("alpha")]
        public float Alpha { get; init; }

        [JsonPropertyName("blocksTouches")]
        public bool BlocksTouches { get; init; }
    }
}
