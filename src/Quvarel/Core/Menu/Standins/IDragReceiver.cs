using System.Numerics;

namespace Quvarel.Core.Menu.Standins;

/// <summary>Receives a pointer drag that started on its element (canvas units, y down).</summary>
public interface IDragReceiver
{
    void OnBeginDrag(Vector2 position);
    void OnDrag(Vector2 position, Vector2 delta);
    void OnEndDrag(Vector2 position);
}
