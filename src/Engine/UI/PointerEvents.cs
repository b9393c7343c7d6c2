using System.Numerics;

namespace Nightlens.Engine.UI;

/// <summary>The pointer as a retained-interface event sees it.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition);

public interface IPointerEnterHandler { void OnPointerEnter(PointerEvent e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEvent e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }

/// <summary>Keyboard or gamepad navigation asks a selected control to act.</summary>
public interface ISubmitHandler { void OnSubmit(); }
public interface IMoveHandler { bool OnMove(int dx, int dy); }
