/// <summary>One cached leaderboard of a level and scope.</summary>
public class Leaderboard
{
    public string level;
    public string scope;
    public Status status;
    public string? country;
    public Row[]? rows;

    /// <summary>The ride whose ghost the server proposes; empty when none.</summary>
    public Guid ghost;

    public Leaderboard(string level, string scope, Status status)
    {
        this.level = level;
        this.scope = scope;
        this.status = status;
    }

    public string Key => level + "-" + scope;

    public enum Status
    {
        Ready = 0,
        Empty = 1,
        Loading = 2,
        Failed = 3,
    }

    public class Row
    {
        public int rank;
        public string nick = "";
        public string? avatar;
        public string? vehicle;
        public int distance;
        public float time;
        public bool finished;
        public bool highlighted;
    }
}
