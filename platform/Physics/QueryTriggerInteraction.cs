namespace Platform.Physics;

/// <summary>Whether a query hits trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.QueriesHitTriggers"/> says.</summary>
    UseGlobal,

    Ignore,

    Collide,
}
