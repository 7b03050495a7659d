using System.Numerics;
using Clipper2Lib;

namespace Ky.Engine.Geometry;

/// <summary>
/// Exact orientation and in-circle tests on integer points. Coordinates must stay within Clipper's range
/// (about ±4.6e18), so that every difference fits a long and every product of two differences an Int128.
/// </summary>
internal static class ExactPredicates
{
    // Below this coordinate span the in-circle determinant (degree four) fits an Int128.
    private const long Int128InCircleSpan = 1L << 30;

    // (3 + 16 eps) eps with eps = 2^-53 (Shewchuk's ccwerrboundA), widened to 9 eps to cover the
    // rounding of coordinate differences beyond 2^53 to doubles.
    private const double OrientErrorBound = 1e-15;

    // (10 + 96 eps) eps with eps = 2^-53, rounded up, and doubled to cover the long-to-double rounding
    // of coordinate differences beyond 2^53.
    private const double InCircleErrorBound = 2.3e-15;

    /// <summary>Twice the signed area of (a, b, c): positive when the turn a, b, c is counter-clockwise.</summary>
    public static Int128 Area2(Point64 a, Point64 b, Point64 c) =>
        Cross((Int128)b.X - a.X, (Int128)b.Y - a.Y, (Int128)c.X - a.X, (Int128)c.Y - a.Y);

    public static int Orient(Point64 a, Point64 b, Point64 c)
    {
        // Decided in double precision unless the result lies within the rounding error bound.
        double left = (double)(b.X - a.X) * (c.Y - a.Y), right = (double)(b.Y - a.Y) * (c.X - a.X);
        double det = left - right;
        if (Math.Abs(det) > OrientErrorBound * (Math.Abs(left) + Math.Abs(right)))
        {
            return Math.Sign(det);
        }

        return Int128.Sign(Area2(a, b, c));
    }

    public static Int128 Cross(Int128 ux, Int128 uy, Int128 vx, Int128 vy) => ux * vy - uy * vx;

    /// <summary>Sign of the dot product of the directions from o to u and to v.</summary>
    public static int Dot(Point64 o, Point64 u, Point64 v) =>
        Int128.Sign(((Int128)u.X - o.X) * ((Int128)v.X - o.X) + ((Int128)u.Y - o.Y) * ((Int128)v.Y - o.Y));

    /// <summary>
    /// Positive when d lies strictly inside the circle through the counter-clockwise triangle a, b, c,
    /// zero on it, negative outside.
    /// </summary>
    public static int InCircle(Point64 a, Point64 b, Point64 c, Point64 d)
    {
        if (d == a || d == b || d == c)
        {
            return 0;
        }

        long adx = a.X - d.X, ady = a.Y - d.Y;
        long bdx = b.X - d.X, bdy = b.Y - d.Y;
        long cdx = c.X - d.X, cdy = c.Y - d.Y;
        // Decided in double precision unless the result lies within the rounding error bound
        // (Shewchuk's iccerrboundA); only near-ties take the exact integer path.
        double fadx = adx, fady = ady, fbdx = bdx, fbdy = bdy, fcdx = cdx, fcdy = cdy;
        double bc = fbdx * fcdy - fbdy * fcdx, ca = fcdx * fady - fcdy * fadx, ab = fadx * fbdy - fady * fbdx;
        double fal = fadx * fadx + fady * fady, fbl = fbdx * fbdx + fbdy * fbdy, fcl = fcdx * fcdx + fcdy * fcdy;
        double estimate = fal * bc + fbl * ca + fcl * ab;
        double permanent = fal * (Math.Abs(fbdx * fcdy) + Math.Abs(fbdy * fcdx))
            + fbl * (Math.Abs(fcdx * fady) + Math.Abs(fcdy * fadx))
            + fcl * (Math.Abs(fadx * fbdy) + Math.Abs(fady * fbdx));
        if (Math.Abs(estimate) > InCircleErrorBound * permanent)
        {
            return Math.Sign(estimate);
        }

        long span = Math.Max(
            Math.Max(Math.Max(Math.Abs(adx), Math.Abs(ady)), Math.Max(Math.Abs(bdx), Math.Abs(bdy))),
            Math.Max(Math.Abs(cdx), Math.Abs(cdy)));
        if (span < Int128InCircleSpan)
        {
            Int128 alift = (Int128)adx * adx + (Int128)ady * ady;
            Int128 blift = (Int128)bdx * bdx + (Int128)bdy * bdy;
            Int128 clift = (Int128)cdx * cdx + (Int128)cdy * cdy;
            Int128 det = alift * ((Int128)bdx * cdy - (Int128)bdy * cdx)
                + blift * ((Int128)cdx * ady - (Int128)cdy * adx)
                + clift * ((Int128)adx * bdy - (Int128)ady * bdx);
            return Int128.Sign(det);
        }
        BigInteger al = (BigInteger)adx * adx + (BigInteger)ady * ady;
        BigInteger bl = (BigInteger)bdx * bdx + (BigInteger)bdy * bdy;
        BigInteger cl = (BigInteger)cdx * cdx + (BigInteger)cdy * cdy;
        BigInteger big = al * ((BigInteger)bdx * cdy - (BigInteger)bdy * cdx)
            + bl * ((BigInteger)cdx * ady - (BigInteger)cdy * adx)
            + cl * ((BigInteger)adx * bdy - (BigInteger)ady * bdx);
        return big.Sign;
    }

    /// <summary>True when the segments cross at a single point inside both of them.</summary>
    public static bool CrossProperly(Point64 p1, Point64 p2, Point64 q1, Point64 q2) =>
        Orient(p1, p2, q1) * Orient(p1, p2, q2) < 0 && Orient(q1, q2, p1) * Orient(q1, q2, p2) < 0;
}
