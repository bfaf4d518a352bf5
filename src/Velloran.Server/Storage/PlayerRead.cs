using System.Data.Common;

namespace Velloran.Server.Storage;

/// <summary>What a player's request reads before its rules run: the row, its session's state and any stored answer.</summary>
internal sealed record PlayerRead(string? Doc, string? Priv, string? CurrentSession, long? Revoked, string? StoredHash, string? StoredAnswer)
{
    public static readonly PlayerRead kNONE = new(null, null, null, null, null, null);

    /// <summary>The player row's columns, in the order <see cref="PlayerPipeline.kPLAYER_ROW"/> selects them.</summary>
    public static PlayerRead FromRow(DbDataReader r)
        => new(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : Convert.ToInt64(r.GetValue(3)), null, null);

    /// <summary>This read with the stored answer's columns, in the order <see cref="PlayerPipeline.kSTORED_ANSWER"/> selects them.</summary>
    public PlayerRead WithStored(DbDataReader r) => this with { StoredHash = r.GetString(0), StoredAnswer = r.GetString(1) };
}
