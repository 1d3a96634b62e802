using System.Numerics;
using Lanes.Runtime;
using Lanes.Runtime.UI;

namespace Lanes.Client;

/// <summary>Hands five corners to the material of the graphic beside it, whose shader draws the pentagon.</summary>
public class UIPentagon : Component
{
    private const string PointsProperty = "_Points";
    private const int Corners = 5;

    /// <summary>The first corner comes again at the end, which closes the outline.</summary>
    private const int num = Corners + 1;

    /// <summary>From -1 to 1 across the graphic's rectangle.</summary>
    public Vector2[] Point = new Vector2[Corners];

    private readonly Vector4[] mTempPoints = new Vector4[num];

    private Graphic mGraphic => field ??= RequireComponent<Graphic>();

    public void UpdatePoints()
    {
        if (Point.Length < Corners)
        {
            EngineLog.Error("UIPentagon的顶点数不足5个！");
            return;
        }

        for (int i = 0; i < num; i++)
            mTempPoints[i] = new Vector4(Point[i % Corners], 0, 0);
        if (mGraphic.Material.Has(PointsProperty))
            mGraphic.Material.SetVectors(PointsProperty, mTempPoints);
        else
            EngineLog.Error("UIPentagon的的材质球没有换成 Game/UI/QRB_UIPentagonShader ...");
    }
}
