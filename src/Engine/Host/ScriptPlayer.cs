/*
 * Carries out the steps of a Script over successive frames. In each call BeforeFrame runs steps
 * through Run until one needs the frame to go on, fails or ends the script; the StepResult that
 * Run returns decides whether the index moves and whether the frame ends. _index and _phase carry
 * the position from one frame to the next, and the pointer fields keep the scripted mouse in place
 * between steps. A screenshot is only noted during the step and taken in AfterFrame, so both calls
 * are needed in each frame, in that order.
 */
using System.Globalization;
using System.Text;
using MergeLane.Engine.UI;

namespace MergeLane.Engine;

/// <summary>
/// Finished and Failed are final: once set, BeforeFrame returns them without running another step.
/// </summary>
public enum ScriptState { Running, Finished, Failed }

/// <summary>
/// Plays a <see cref="Script"/> frame by frame. The host loop calls <see cref="BeforeFrame"/> after polling the
/// platform input and before <see cref="App.Tick"/>, and <see cref="AfterFrame"/> after drawing. Pointer steps go
/// through <see cref="Input"/> and the event system exactly like a real mouse; once a script has used the pointer it
/// keeps it (the real mouse no longer moves it).
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Frames a drag spends moving between its press and its release.</summary>
    public const int DragFrames = 8;

    /// <summary>
    /// Next goes on with the following step in the same frame. Hold ends the frame and runs the
    /// same step again in the next one. Last completes the step but also ends the frame, so that
    /// the app can react before the following step runs.
    /// </summary>
    private enum StepResult { Next, Hold, Last, Fail, Quit }

    private readonly Script _script;
    /// <summary>
    /// Needed only for screenshots; without a host they are logged as skipped.
    /// </summary>
    private readonly IPlatformHost? _host;
    /// <summary>
    /// _phase counts the frames the current step has already held; it is 0 on the first run of a
    /// step, which is when steps set up their state.
    /// </summary>
    private int _index, _phase;
    /// <summary>
    /// Set in phase 0 of a wait, in unscaled time.
    /// </summary>
    private double _waitEnd;
    /// <summary>
    /// Click and drag points, fixed in phase 0, so an element that moves afterwards does not change
    /// the path.
    /// </summary>
    private Vector2 _from, _to;
    /// <summary>
    /// _ownsPointer is set by the first pointer step and not cleared again. _held is the button
    /// state that a later move keeps.
    /// </summary>
    private bool _ownsPointer, _held;
    private Vector2 _pointer;
    private string? _pendingShot;
    private ScriptState _state = ScriptState.Running;

    /// <summary>Where dumps are printed (standard output by default).</summary>
    public TextWriter Output { get; set; } = Console.Out;

    /// <summary>Why the script failed (also logged as an error).</summary>
    public string FailureMessage { get; private set; } = "";

    public ScriptState State => _state;

    public ScriptPlayer(Script script, IPlatformHost? host = null) { _script = script; _host = host; }

    /// <summary>
    /// An empty script finishes on the first call.
    /// </summary>
    public ScriptState BeforeFrame()
    {
        if (_state != ScriptState.Running) return _state;
        if (_ownsPointer)
        {
            // the script keeps the pointer: what the real mouse did this frame is dropped
            Input.DropPointerSamples();
            // Sets the last scripted position and button again, so a button held by a press step
            // stays down while later steps wait.
            ApplyPointer();
        }
        var steps = _script.Steps;
        while (_index < steps.Count)
        {
            var step = steps[_index];
            StepResult r;
            // An exception thrown by a step becomes a script failure that names the line, instead
            // of leaving through the host loop.
            try { r = Run(step); }
            catch (Exception e)
            {
                FailureMessage = $"script {_script.Name} line {step.Line}: {step.Source}: {e.Message}";
                r = StepResult.Fail;
            }
            switch (r)
            {
                case StepResult.Next: _index++; _phase = 0; continue;
                case StepResult.Hold: _phase++; return ScriptState.Running;
                case StepResult.Last: _index++; _phase = 0; return ScriptState.Running;
                // Only the quit step calls App.Quit; a script that runs out of steps just reports
                // Finished to the caller.
                case StepResult.Quit:
                    Log.Info($"script {_script.Name}: quit at line {step.Line}");
                    App.Quit();
                    return _state = ScriptState.Finished;
                default:
                    Log.Error(FailureMessage);
                    return _state = ScriptState.Failed;
            }
        }
        // After a final step that returned Last, this is reached one frame later, when that frame
        // has been ticked and drawn.
        Log.Info($"script {_script.Name}: finished");
        return _state = ScriptState.Finished;
    }

    /// <summary>Takes a screenshot the last step asked for, once the frame has been drawn.</summary>
    public void AfterFrame()
    {
        if (_pendingShot == null) return;
        var path = _pendingShot;
        // Cleared before the shot is taken, so one request gives one attempt.
        _pendingShot = null;
        if (_host == null) Log.Info($"screenshot skipped (no host): {path}");
        else HostLoop.Screenshot(_host, path);
    }

    /// <summary>
    /// Only builds the message; BeforeFrame logs it when it sees the Fail result.
    /// </summary>
    private StepResult Fail(ScriptStep s, string why)
    {
        FailureMessage = $"script {_script.Name} line {s.Line}: {s.Source}: {why}";
        return StepResult.Fail;
    }

    /// <summary>
    /// From the first call on, BeforeFrame drops the real mouse's samples.
    /// </summary>
    private void SetPointer(Vector2 p, bool held)
    {
        _ownsPointer = true;
        _pointer = p;
        _held = held;
        ApplyPointer();
    }

    private void ApplyPointer() => Input.SetPointer(_pointer, _held, Screen.DesignToScreen(_pointer));

    /// <summary>The centre of an active element by name or path; null with a reason when there is none.</summary>
    internal static GameObject? Locate(string nameOrPath, out string why)
    {
        why = "";
        var go = GameObject.Find(nameOrPath);
        if (go != null) return go;
        // This second search only serves the message: a hidden object still gives null, so a click
        // or drag on it fails.
        var hidden = Scene.Current.FindIncludingInactive(nameOrPath);
        why = hidden != null
            ? $"\"{nameOrPath}\" exists but is hidden ({hidden.Transform.GetPath()})"
            : $"no object named or at path \"{nameOrPath}\"";
        return null;
    }

    /// <summary>
    /// The centre of the local rectangle, taken through the element's transform into the design
    /// units that SetPointer expects.
    /// </summary>
    internal static Vector2 Centre(GameObject go) => go.Transform.TransformPoint(go.Transform.Rect.Center);

    /// <summary>
    /// Only logs; the step goes on. A hit on a descendant or an ancestor of the element counts as a
    /// match, for example a label that lies on its button.
    /// </summary>
    private static void WarnIfCovered(GameObject go, Vector2 p, string what)
    {
        var hit = EventSystem.Instance.Raycast(p);
        if (hit.GameObject == null) Log.Warning($"script {what} \"{go.Name}\": nothing under the pointer at its centre");
        else if (!hit.GameObject.Transform.IsChildOf(go.Transform) && !go.Transform.IsChildOf(hit.GameObject.Transform))
            Log.Warning($"script {what} \"{go.Name}\": the pointer lands on \"{hit.GameObject.Transform.GetPath()}\"");
    }

    /// <summary>
    /// Called once per frame for a step that holds, with _phase one higher each time. Steps that
    /// return Next take no frame of their own.
    /// </summary>
    private StepResult Run(ScriptStep s)
    {
        switch (s.Op)
        {
            case ScriptOp.WaitFrames:
                // With 2 frames, phases 0 and 1 hold and phase 2 goes on, so the next step runs
                // two frames later; 0 goes on at once.
                return _phase >= (int)s.Number ? StepResult.Next : StepResult.Hold;
            case ScriptOp.WaitSeconds:
                if (_phase == 0) _waitEnd = Time.unscaledTimeAsDouble + s.Number;
                // The small tolerance keeps rounding in the summed frame times from costing an
                // extra frame.
                return Time.unscaledTimeAsDouble >= _waitEnd - 1e-9 ? StepResult.Next : StepResult.Hold;
            case ScriptOp.WaitFor:
            {
                if (_phase == 0) _waitEnd = Time.unscaledTimeAsDouble + s.Number;
                // Tested before the time-out, so an element that appears in the last frame still
                // counts, and a time-out of 0 means a single check.
                if ((GameObject.Find(s.A) != null) == s.Flag) return StepResult.Next;
                if (Time.unscaledTimeAsDouble >= _waitEnd - 1e-9)
                {
                    var secs = s.Number.ToString(CultureInfo.InvariantCulture);
                    if (!s.Flag) return Fail(s, $"still visible after {secs} s");
                    // Called only for its reason, which tells a hidden object from a missing one.
                    Locate(s.A, out var why);
                    return Fail(s, $"not visible after {secs} s: {why}");
                }
                return StepResult.Hold;
            }
            case ScriptOp.Click:
            {
                // A click takes two frames, press then release at the same point, so the app sees
                // the button down for one tick.
                if (_phase == 0)
                {
                    var go = Locate(s.A, out var why);
                    if (go == null) return Fail(s, why);
                    _from = Centre(go);
                    WarnIfCovered(go, _from, "click");
                    SetPointer(_from, true);
                    return StepResult.Hold;
                }
                SetPointer(_from, false);
                return StepResult.Last;
            }
            case ScriptOp.Drag:
            {
                if (_phase == 0)
                {
                    var a = Locate(s.A, out var whyA);
                    if (a == null) return Fail(s, whyA);
                    // Both ends are looked up before the press, so a missing target fails without
                    // leaving the button down.
                    var b = Locate(s.B, out var whyB);
                    if (b == null) return Fail(s, whyB);
                    _from = Centre(a); _to = Centre(b);
                    WarnIfCovered(a, _from, "drag");
                    SetPointer(_from, true);
                    return StepResult.Hold;
                }
                // Phases 1 to 8 each move an eighth of the way: from x 0 to x 80 the pointer is at
                // 10 in phase 1 and at 80 in phase 8. Phase 9 releases there, which makes ten
                // frames with the press.
                if (_phase <= DragFrames)
                {
                    SetPointer(Vector2.Lerp(_from, _to, _phase / (float)DragFrames), true);
                    return StepResult.Hold;
                }
                SetPointer(_to, false);
                return StepResult.Last;
            }
            case ScriptOp.Press: SetPointer(s.Point, true); return StepResult.Last;
            case ScriptOp.Release: SetPointer(s.Point, false); return StepResult.Last;
            // Keeps the button as it was, so press, move and release steps in a row make up a drag
            // by hand.
            case ScriptOp.Move: SetPointer(s.Point, _held); return StepResult.Last;
            case ScriptOp.Type: Input.TypeText(s.A); return StepResult.Last;
            case ScriptOp.Key: Input.PressKey(s.Key); return StepResult.Last;
            case ScriptOp.ClockSet:
                // Needs a ManualClock in Services.Clock; with any other clock the step fails. The
                // new time already holds for the steps that follow in the same frame.
                if (Services.Clock is not ManualClock set) return Fail(s, "the clock cannot be set (Services.Clock is not a ManualClock)");
                set.Set(s.Time);
                Log.Info($"script: clock set to {s.Time:yyyy-MM-dd HH:mm:ss}");
                return StepResult.Next;
            case ScriptOp.ClockAdvance:
                if (Services.Clock is not ManualClock adv) return Fail(s, "the clock cannot be advanced (Services.Clock is not a ManualClock)");
                adv.Advance(TimeSpan.FromSeconds(s.Number));
                Log.Info($"script: clock advanced to {adv.Now:yyyy-MM-dd HH:mm:ss}");
                return StepResult.Next;
            case ScriptOp.DumpSettings:
                DumpSettings(s.A);
                return StepResult.Next;
            case ScriptOp.DumpObject:
            {
                // Hidden objects are searched too, so they can be dumped, unlike with click and
                // drag.
                var go = Scene.Current.FindIncludingInactive(s.A);
                if (go == null) return Fail(s, $"no object named or at path \"{s.A}\"");
                Output.Write(Describe(go));
                // Flushed at once, so the dump is written out even if the next step ends the run.
                Output.Flush();
                return StepResult.Next;
            }
            case ScriptOp.DumpTree:
            {
                if (s.A.Length == 0)
                {
                    for (var i = 0; i < Scene.Current.RootCount; i++) Output.Write(Tree(Scene.Current.GetRoot(i)));
                }
                else
                {
                    var go = Scene.Current.FindIncludingInactive(s.A);
                    if (go == null) return Fail(s, $"no object named or at path \"{s.A}\"");
                    Output.Write(Tree(go));
                }
                Output.Flush();
                return StepResult.Next;
            }
            case ScriptOp.Screenshot:
                // Ending the frame here lets AfterFrame take this shot before another screenshot
                // step can overwrite the path.
                _pendingShot = s.A;
                return StepResult.Last;
            case ScriptOp.Expect:
            {
                // A single check without waiting; a script uses "wait for" first when the element
                // needs time to appear.
                var visible = GameObject.Find(s.A) != null;
                if (visible == s.Flag) return StepResult.Next;
                Locate(s.A, out var why);
                return Fail(s, s.Flag ? $"expected visible, but {why}" : $"expected hidden, but \"{s.A}\" is visible");
            }
            case ScriptOp.ExpectText:
            {
                var go = Locate(s.A, out var why);
                if (go == null) return Fail(s, why);
                var shown = ShownText(go);
                // A case-sensitive match of a part is enough: "12" passes when the element shows
                // "Score: 120".
                if (shown != null && shown.Contains(s.B, StringComparison.Ordinal)) return StepResult.Next;
                return Fail(s, shown == null ? $"\"{s.A}\" shows no text" : $"\"{s.A}\" shows \"{shown}\"");
            }
            case ScriptOp.Quit:
                return StepResult.Quit;
            default:
                return Fail(s, "unsupported step");
        }
    }

    /// <summary>The text an element shows: its own Text or InputField, else the first active Text below it.</summary>
    internal static string? ShownText(GameObject go)
    {
        // The input field comes first, so what it holds wins over a Text on the same object or
        // below it.
        var field = go.GetComponent<InputField>();
        if (field != null) return field.text;
        return (go.GetComponent<Text>() ?? go.GetComponentInChildren<Text>())?.Value;
    }

    private void DumpSettings(string key)
    {
        var store = Services.Settings;
        if (key.Length > 0)
        {
            Output.WriteLine(store.HasKey(key) ? $"setting {key}={store.GetString(key)}" : $"setting {key} (not set)");
        }
        else
        {
            // A copy is sorted, by ordinal comparison, so the order does not depend on the
            // language of the system and dumps can be compared.
            var keys = new List<string>(store.Keys);
            keys.Sort(StringComparer.Ordinal);
            Output.WriteLine($"settings ({keys.Count}):");
            foreach (var k in keys) Output.WriteLine($"setting {k}={store.GetString(k)}");
        }
        Output.Flush();
    }

    /// <summary>
    /// At most two decimals and a point in any culture: 2 gives "2", 0.333 gives "0.33".
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string V(Vector2 v) => $"({F(v.X)}, {F(v.Y)})";

    /// <summary>The object and everything below it, one line each, indented by depth (used by "dump tree").</summary>
    public static string Tree(GameObject go)
    {
        var sb = new StringBuilder();
        // Goes depth first: an object's line comes before those of its children, which are
        // indented two blanks more.
        void Walk(Transform t, int depth)
        {
            var g = t.GameObject;
            // Leaves out a destroyed object together with everything below it.
            if (g.IsDestroyed) return;
            sb.Append(' ', depth * 2).Append(g.Name);
            if (!g.ActiveSelf) sb.Append(" (hidden)");
            foreach (var c in g.Components)
            {
                if (c is Transform || c.IsDestroyed) continue;
                sb.Append(' ').Append('[').Append(c.GetType().Name).Append(']');
            }
            // The default tag is left out to keep the lines short.
            if (g.Tag != "Untagged") sb.Append(" tag=").Append(g.Tag);
            sb.AppendLine();
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1);
        }
        Walk(go.Transform, 0);
        return sb.ToString();
    }

    /// <summary>A readable description of an object, its components and its children (used by "dump object").</summary>
    public static string Describe(GameObject go)
    {
        var sb = new StringBuilder();
        var t = go.Transform;
        var p = t.Position;
        // active is the object's own switch, visible also takes its parents into account: an
        // active object under a hidden parent shows active=true visible=false.
        sb.Append("object ").Append(t.GetPath())
          .Append(" active=").Append(go.ActiveSelf ? "true" : "false")
          .Append(" visible=").Append(go.ActiveInHierarchy ? "true" : "false")
          .Append(" tag=").Append(go.Tag)
          .Append(" pos=").Append(V(new Vector2(p.X, p.Y)))
          .Append(" size=").Append(V(t.Size))
          .Append(" scale=").Append(V(new Vector2(t.LocalScale.X, t.LocalScale.Y)))
          .Append(" sibling=").Append(t.GetSiblingIndex().ToString(CultureInfo.InvariantCulture))
          .AppendLine();
        foreach (var c in go.Components)
        {
            // The Transform has no line of its own because its values are in the first line.
            if (c is Transform || c.IsDestroyed) continue;
            sb.Append("  ").Append(c.GetType().Name);
            if (c is Behaviour b && !b.Enabled) sb.Append(" (disabled)");
            // Adds the state worth checking for known types; a component without a case is still
            // listed by its type name.
            switch (c)
            {
                case Text tx: sb.Append(" text=\"").Append(tx.Value).Append("\" size=").Append(tx.FontSize); break;
                case Image im: sb.Append(" sprite=").Append(im.SpriteName).Append(" alpha=").Append(F(im.Color.A)).Append(im.Gray ? " gray" : ""); if (im.Type == ImageType.Filled) sb.Append(" fill=").Append(F(im.FillAmount)); break;
                case Button bt: sb.Append(" interactable=").Append(bt.IsInteractable() ? "true" : "false").Append(" listeners=").Append(bt.OnClick.Count); break;
                case Toggle tg: sb.Append(" on=").Append(tg.IsOn ? "true" : "false"); break;
                case InputField inf: sb.Append(" text=\"").Append(inf.text).Append("\"").Append(inf.IsFocused ? " focused" : ""); break;
                case Slider sl: sb.Append(" value=").Append(F(sl.Value)); break;
                case CanvasGroup cg: sb.Append(" alpha=").Append(F(cg.Alpha)).Append(" interactable=").Append(cg.Interactable ? "true" : "false").Append(" blocks=").Append(cg.BlocksRaycasts ? "true" : "false"); break;
                case Animator an: sb.Append(" state=").Append(an.CurrentState.Name).Append(" t=").Append(F(an.CurrentState.NormalizedTime)); break;
                // With no current animation on track 0 the name is left empty.
                case SkeletonAnimation sk: sb.Append(" data=").Append(sk.DataPath).Append(" anim=").Append(sk.GetCurrent(0)?.Name ?? ""); break;
            }
            sb.AppendLine();
        }
        if (t.ChildCount > 0)
        {
            sb.Append("  children:");
            // Names direct children only; Tree shows the deeper levels.
            for (var i = 0; i < t.ChildCount; i++)
            {
                var ch = t.GetChild(i).GameObject;
                sb.Append(' ').Append(ch.Name).Append(ch.ActiveSelf ? "" : "(hidden)");
            }
            sb.AppendLine();
        }
        return sb.ToString();
    }
}
