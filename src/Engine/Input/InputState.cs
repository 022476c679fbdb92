using System.Numerics;

namespace Shadeborn.Engine.Input;

/// <summary>
/// The input of the current frame. Hosts feed it between frames (a window poller, an input script, a
/// test: all through the same calls); the frame's start latches what was fed, so every reader of one
/// frame sees the same state. Positions are canvas pixels with the origin at the lower left.
/// </summary>
public sealed class InputState
{
    /// <summary>The pointer id of the mouse (and of the first finger of a script).</summary>
    public const int MousePointerId = 0;

    private readonly EdgeLatch[] keys = new EdgeLatch[KeyNames.Count];
    // A key or button is held while any source holds it: a script and the real keyboard add up.
    private readonly bool[] fedKeys = new bool[KeyNames.Count];
    private readonly bool[] deviceKeys = new bool[KeyNames.Count];
    private readonly EdgeLatch[] padButtons = new EdgeLatch[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] fedButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly bool[] deviceButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<PointerSlot> pointers = new();
    private readonly List<Touch> touches = new();
    private float fedScroll;
    private Vector2 fedStick;
    private long pressSerial;

    /// <summary>Runs at the start of each frame, before the fed state is latched: input scripts feed here.</summary>
    public event Action<InputState>? Feeding;

    // ---- feeding (hosts, scripts, tests) ----

    /// <summary>A script's or a test's key: held while this or the keyboard holds it.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key == Key.None) return;
        fedKeys[(int)key] = down;
        keys[(int)key].Feed(down || deviceKeys[(int)key]);
    }

    /// <summary>The real keyboard's key, fed once per change (a tap between frames is a down then an up).</summary>
    public void SetDeviceKey(Key key, bool down)
    {
        if (key == Key.None) return;
        deviceKeys[(int)key] = down;
        keys[(int)key].Feed(down || fedKeys[(int)key]);
    }

    /// <summary>Whether the real keyboard holds the key, as last fed.</summary>
    public bool DeviceKeyHeld(Key key) => key != Key.None && deviceKeys[(int)key];

    /// <summary>Moves pointer <paramref name="id"/> to (x, y) and sets whether it is pressed.</summary>
    public void SetPointer(int id, float x, float y, bool down)
    {
        var p = Slot(id);
        p.FedPosition = new Vector2(x, y);
        p.Button.Feed(down);
    }

    /// <summary>Moves a pointer without changing whether it is pressed.</summary>
    public void MovePointer(int id, float x, float y) => Slot(id).FedPosition = new Vector2(x, y);

    /// <summary>Releases a pointer where it last was.</summary>
    public void ReleasePointer(int id) => Slot(id).Button.Feed(false);

    /// <summary>Adds to this frame's wheel reading (0.1 per notch; positive scrolls up / zooms in).</summary>
    public void AddScroll(float delta)
    {
        if (float.IsFinite(delta)) fedScroll += delta;
    }

    /// <summary>A virtual stick (scripts): feeds the on-screen joystick's axes until set again.</summary>
    public void SetStick(float x, float y) => fedStick = new Vector2(Mathx.Clamp(x, -1f, 1f), Mathx.Clamp(y, -1f, 1f));

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        fedButtons[(int)button] = down;
        padButtons[(int)button].Feed(down || deviceButtons[(int)button]);
    }

    /// <summary>The real gamepad's button, fed once per change.</summary>
    public void SetDeviceGamepadButton(GamepadButton button, bool down)
    {
        deviceButtons[(int)button] = down;
        padButtons[(int)button].Feed(down || fedButtons[(int)button]);
    }

    public bool DeviceGamepadButtonHeld(GamepadButton button) => deviceButtons[(int)button];

    public void SetGamepadAxis(GamepadAxis axis, float value) =>
        padAxes[(int)axis] = float.IsFinite(value) ? Mathx.Clamp(value, -1f, 1f) : 0f;

    public bool GamepadConnected { get; set; }

    public DeviceType DeviceType { get; set; } = DeviceType.Desktop;

    // ---- reading (game code) ----

    /// <summary>The keys and buttons bound to the game's actions in this world.</summary>
    public ActionBindings Bindings { get; } = new();

    /// <summary>The action's key or button went down this frame.</summary>
    public bool GetActionDown(InputAction a) =>
        GetKeyDown(Bindings.KeyOf(a)) || (Bindings.ButtonOf(a) is GamepadButton b && GetGamepadButtonDown(b));

    /// <summary>The action's key or button is held this frame.</summary>
    public bool GetAction(InputAction a) =>
        GetKey(Bindings.KeyOf(a)) || (Bindings.ButtonOf(a) is GamepadButton b && GetGamepadButton(b));

    public bool GetActionUp(InputAction a) =>
        GetKeyUp(Bindings.KeyOf(a)) || (Bindings.ButtonOf(a) is GamepadButton b && GetGamepadButtonUp(b));

    /// <summary>Seconds of real time of this frame.</summary>
    public float FrameTime { get; private set; }

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => key != Key.None && keys[(int)key].WentDown;
    /// <summary>
    /// Spends this frame's press of the key: readers later in the frame no longer see it go down, so
    /// one press that closed a window does not also open the next one (Esc closing the map, then pausing).
    /// </summary>
    public void UseKeyDown(Key key)
    {
        if (key != Key.None) keys[(int)key].WentDown = false;
    }

    /// <summary>Spends this frame's press of the action's key and of its gamepad button, as <see cref="UseKeyDown"/> does.</summary>
    public void UseActionDown(InputAction a)
    {
        UseKeyDown(Bindings.KeyOf(a));
        if (Bindings.ButtonOf(a) is GamepadButton b) padButtons[(int)b].WentDown = false;
    }

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => key != Key.None && keys[(int)key].Held;
    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => key != Key.None && keys[(int)key].WentUp;

    public bool GetGamepadButtonDown(GamepadButton b) => padButtons[(int)b].WentDown;
    public bool GetGamepadButton(GamepadButton b) => padButtons[(int)b].Held;
    public bool GetGamepadButtonUp(GamepadButton b) => padButtons[(int)b].WentUp;
    public float GetGamepadAxis(GamepadAxis a) => padAxes[(int)a];

    /// <summary>The gamepad's left stick, Y up.</summary>
    public Vector2 GamepadLeftStick => new(padAxes[(int)GamepadAxis.LeftX], padAxes[(int)GamepadAxis.LeftY]);

    /// <summary>Some key or gamepad button went down this frame.</summary>
    public bool AnyPressed { get; private set; }

    /// <summary>The wheel reading of this frame (the game's scroll-wheel axis).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>The scripted virtual stick.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The pressed pointers of this frame, in the order they went down; a released one is
    /// listed once more with phase Ended. On desktop the mouse is touch 0 while a button is held.</summary>
    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];

    /// <summary>The primary pointer: the mouse (pointer 0) if it has been seen, else the first touch.</summary>
    public Vector2 PointerPosition => Primary()?.Position ?? Vector2.Zero;
    public bool PrimaryPressed => Primary()?.Pressed ?? false;
    public bool PrimaryHeld => Primary()?.Held ?? false;
    public bool PrimaryReleased => Primary()?.Released ?? false;

    /// <summary>Whether a pointer with this id has been fed, and its state this frame.</summary>
    public bool TryGetPointer(int id, out Vector2 position, out bool held)
    {
        var p = Find(id);
        position = p?.Position ?? Vector2.Zero;
        held = p?.Held ?? false;
        return p != null;
    }

    // ---- the frame ----

    internal IReadOnlyList<PointerSlot> Pointers => pointers;

    internal void BeginFrame(float dt)
    {
        FrameTime = dt;
        Feeding?.Invoke(this);
        AnyPressed = false;
        for (int i = 0; i < keys.Length; i++) { keys[i].Latch(); AnyPressed |= keys[i].WentDown; }
        for (int i = 0; i < padButtons.Length; i++) { padButtons[i].Latch(); AnyPressed |= padButtons[i].WentDown; }
        ScrollDelta = fedScroll;
        fedScroll = 0f;
        Stick = fedStick;

        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            var before = p.Position;
            p.Button.Latch();
            p.Position = p.FedPosition;
            if (p.Pressed)
            {
                p.Delta = Vector2.Zero;
                p.PressPosition = p.Position;
                p.PressSerial = ++pressSerial;
            }
            else p.Delta = p.Seen ? p.Position - before : Vector2.Zero;
            p.Seen = true;
        }
        RebuildTouches();
    }

    internal void EndFrame()
    {
        // Wheel and edges are per frame; a reader between frames sees the frame that just ran.
    }

    /// <summary>Forgets everything held (focus lost: keys released outside the window never arrive).</summary>
    public void ReleaseAll()
    {
        Array.Clear(fedKeys);
        Array.Clear(deviceKeys);
        Array.Clear(fedButtons);
        Array.Clear(deviceButtons);
        for (int i = 0; i < keys.Length; i++) if (keys[i].Target) keys[i].Feed(false);
        for (int i = 0; i < padButtons.Length; i++) if (padButtons[i].Target) padButtons[i].Feed(false);
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Button.Target) pointers[i].Button.Feed(false);
    }

    private void RebuildTouches()
    {
        touches.Clear();
        // Insertion by press order over a handful of pointers: no sort, no allocation.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!p.Listed) continue;
            var phase = p.Pressed ? TouchPhase.Began
                : p.Released ? TouchPhase.Ended
                : p.Delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            var t = new Touch(p.Id, p.Position, p.Delta, phase);
            int at = touches.Count;
            while (at > 0 && SerialOf(touches[at - 1].Id) > p.PressSerial) at--;
            touches.Insert(at, t);
        }
    }

    private long SerialOf(int id) => Find(id)?.PressSerial ?? 0;

    private PointerSlot? Primary()
    {
        var mouse = Find(MousePointerId);
        if (mouse != null) return mouse;
        return touches.Count > 0 ? Find(touches[0].Id) : null;
    }

    private PointerSlot? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        return null;
    }

    private PointerSlot Slot(int id)
    {
        var p = Find(id);
        if (p != null) return p;
        p = new PointerSlot(id);
        pointers.Add(p);
        return p;
    }
}
