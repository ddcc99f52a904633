namespace Korvo.Engine.Navigation;

/// <summary>
/// A rectangle of walkable grid cells on one level: every cell is walkable and linked to its neighbours inside the
/// rectangle, so any straight line inside it can be walked. Heights are stored per cell, in 16-bit steps of
/// <see cref="HeightStep"/> above <see cref="MinY"/>.
/// </summary>
internal struct NavRegion
{
    public int X;            // first cell column
    public int Z;            // first cell row
    public int W;            // cells along x
    public int H;            // cells along z
    public int HeightStart;  // index of the first height in NavMeshData.Heights (row by row)
    public float MinY;
    public float MaxY;
    public float HeightStep;
    public int PortalStart;
    public int PortalCount;
    public int Component;    // regions with the same number reach each other

    public readonly int CellCount => W * H;
}
