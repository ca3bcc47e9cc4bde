/*
 * Holds a level's best result and converts it to and from the key-value maps exchanged with the
 * server. Incoming values may be plain objects or JSON nodes, so the map constructor and
 * UpdateRank read through helpers that first unwrap JSON and then convert with the invariant
 * culture. UpdateBestScore folds a newer result into this object in place and reports what
 * improved. Rank and Flag come from server maps and take no part in that merge.
 */
using System.Globalization;

public partial class PlayerState
{
    /// <summary>The best result of one level, its server key-value form and the merge rule.</summary>
    public class Score
    {
        /// <summary>
        /// These strings are the map's wire names, shared by reading and writing; changing one
        /// breaks the exchange with the server.
        /// </summary>
        public const string ProgressKey = "progress";
        public const string CompletedKey = "completed";
        public const string DistanceKey = "distance";
        public const string TimeKey = "time";
        public const string Star1Key = "star1";
        public const string Star2Key = "star2";
        public const string Star3Key = "star3";
        public const string RankKey = "rank";
        public const string FlagKey = "flag";

        /// <summary>
        /// Expected in the range 0 to 1: the state file scales it by 255 into a single byte.
        /// </summary>
        public float Progress;
        public bool Completed;
        public int Distance;
        public float Time;
        /// <summary>
        /// Set by UpdateRank; neither ToDictionary nor the state file carries it or Flag.
        /// </summary>
        public int Rank;
        public bool Flag;
        public bool Star1;
        public bool Star2;
        public bool Star3;

        public Score()
        {
        }

        public Score(float progress, bool completed, int distance, float time, bool star1 = false, bool star2 = false, bool star3 = false)
        {
            Progress = progress;
            Completed = completed;
            Distance = distance;
            Time = time;
            Star1 = star1;
            Star2 = star2;
            Star3 = star3;
        }

        /// <summary>Reads a server map; absent keys give 0 or false.</summary>
        public Score(IDictionary<string, object?> values)
        {
            ArgumentNullException.ThrowIfNull(values);
            Progress = ReadFloat(values, ProgressKey);
            Completed = ReadBool(values, CompletedKey);
            Distance = ReadInt(values, DistanceKey);
            Time = ReadFloat(values, TimeKey);
            Star1 = ReadBool(values, Star1Key);
            Star2 = ReadBool(values, Star2Key);
            Star3 = ReadBool(values, Star3Key);
            UpdateRank(values);
        }

        /// <summary>Improvement of a merged result.</summary>
        public enum Improvement
        {
            /// <summary>
            /// One value is returned per merge, so a farther run reports Distance even though its
            /// time is stored too.
            /// </summary>
            None = 0,
            Time = 1,
            Distance = 2,
        }

        [System.Text.Json.Serialization.JsonIgnore]
        public bool AnyStar => Star1 || Star2 || Star3;

        public void UpdateRank(IDictionary<string, object?> values)
        {
            // Both fields are overwritten even when their keys are absent, which resets them to 0
            // and false. The rest of the result stays as it was.
            Rank = ReadInt(values, RankKey);
            Flag = ReadBool(values, FlagKey);
        }

        public Dictionary<string, object> ToDictionary() => new()
        {
            [ProgressKey] = Progress,
            [CompletedKey] = Completed,
            [DistanceKey] = Distance,
            [TimeKey] = Time,
            [Star1Key] = Star1,
            [Star2Key] = Star2,
            [Star3Key] = Star3,
        };

        /// <summary>Merges a new result: flags only ever turn on; a longer distance, or the same distance in less time, improves.</summary>
        public Improvement UpdateBestScore(Score score)
        {
            ArgumentNullException.ThrowIfNull(score);
            // The flags merge before the distance is compared, so a shorter run can still add a
            // star. With 500 stored, a run of 480 that has Star2 turns Star2 on and yet returns
            // None.
            Completed |= score.Completed;
            Star1 |= score.Star1;
            Star2 |= score.Star2;
            Star3 |= score.Star3;
            if (Distance < score.Distance)
            {
                // Distance, Progress and Time move together so that they describe the same run;
                // the time is replaced even when the new one is slower.
                Distance = score.Distance;
                Progress = score.Progress;
                Time = score.Time;
                return Improvement.Distance;
            }
            // At equal distance only a smaller time counts: 40 s stored and 38 s new gives Time,
            // while a stored time of 0 cannot be beaten by a positive one.
            if (Distance == score.Distance && Time > score.Time)
            {
                Time = score.Time;
                return Improvement.Time;
            }
            return Improvement.None;
        }

        /// <summary>
        /// A shallow copy is enough because the fields are all value types; a reference field added
        /// later would be shared.
        /// </summary>
        public Score Copy() => (Score)MemberwiseClone();

        /// <summary>
        /// JSON numbers become double, and JSON null, arrays and objects become null, which the
        /// readers treat like an absent key. A JsonValue is turned into its JsonElement and passed
        /// through again.
        /// </summary>
        internal static object? Unwrap(object? value) => value switch
        {
            System.Text.Json.JsonElement e => e.ValueKind switch
            {
                System.Text.Json.JsonValueKind.True => true,
                System.Text.Json.JsonValueKind.False => false,
                System.Text.Json.JsonValueKind.Number => e.GetDouble(),
                System.Text.Json.JsonValueKind.String => e.GetString(),
                _ => null,
            },
            System.Text.Json.Nodes.JsonValue v => Unwrap(v.GetValue<System.Text.Json.JsonElement>()),
            _ => value,
        };

        private static float ReadFloat(IDictionary<string, object?> values, string key) =>
            values.TryGetValue(key, out var v) && Unwrap(v) is { } x ? Convert.ToSingle(x, CultureInfo.InvariantCulture) : 0f;

        /// <summary>
        /// Convert.ToInt32 rounds a double to the nearest integer, halves to the even one (2.5
        /// gives 2), and throws OverflowException outside the int range.
        /// </summary>
        private static int ReadInt(IDictionary<string, object?> values, string key) =>
            values.TryGetValue(key, out var v) && Unwrap(v) is { } x ? Convert.ToInt32(x, CultureInfo.InvariantCulture) : 0;

        private static bool ReadBool(IDictionary<string, object?> values, string key)
        {
            if (!values.TryGetValue(key, out var v) || Unwrap(v) is not { } x)
            {
                return false;
            }
            // "1" and "0" arrive as text from some server replies; Convert.ToBoolean only knows "True"/"False".
            if (x is string s && double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var number))
            {
                return number != 0;
            }
            // Numbers are true unless zero; text that is neither numeric nor True/False throws
            // FormatException.
            return Convert.ToBoolean(x, CultureInfo.InvariantCulture);
        }
    }
}
