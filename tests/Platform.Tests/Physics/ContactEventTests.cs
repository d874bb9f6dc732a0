/*
 * Drives the engine frame by frame and checks which contact and pointer callbacks reach a
 * component, and in what order. Body builds an object with a collider, an optional Rigidbody and a
 * ContactProbe, whose overrides turn callbacks into strings in the inherited Calls list. The tests
 * then move, turn or point at those objects, run frames and compare the strings. The probe writes
 * through a static field, so the constructor must point it at the current test's list before a
 * frame runs.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public sealed class ContactEventTests : EngineTestBase
{
    private sealed class ContactProbe : MonoBehaviour
    {
        /// <summary>
        /// Static because the engine creates the probes through AddComponent, which leaves no place
        /// to pass a list in. While it is null, callbacks are dropped silently.
        /// </summary>
        public static List<string>? Sink;

        /// <summary>
        /// Builds "receiver.event:other", so a contact between two probes shows up as two entries
        /// with the names swapped.
        /// </summary>
        private void Record(string what, Component other) => Sink?.Add(gameObject.name + "." + what + ":" + other.gameObject.name);

        protected override void OnTriggerEnter(Collider other) => Record("TriggerEnter", other);
        protected override void OnTriggerStay(Collider other) => Record("TriggerStay", other);
        protected override void OnTriggerExit(Collider other) => Record("TriggerExit", other);
        protected override void OnCollisionEnter(Collision collision) => Record("CollisionEnter", collision.collider);
        protected override void OnCollisionStay(Collision collision) => Record("CollisionStay", collision.collider);
        protected override void OnCollisionExit(Collision collision) => Record("CollisionExit", collision.collider);
        protected override void OnMouseEnter() => Sink?.Add(gameObject.name + ".MouseEnter");
        protected override void OnMouseExit() => Sink?.Add(gameObject.name + ".MouseExit");
        protected override void OnMouseDown() => Sink?.Add(gameObject.name + ".MouseDown");
        protected override void OnMouseUp() => Sink?.Add(gameObject.name + ".MouseUp");
        protected override void OnMouseUpAsButton() => Sink?.Add(gameObject.name + ".MouseUpAsButton");
    }

    public ContactEventTests() => ContactProbe.Sink = Calls;

    /// <summary>
    /// Sets isTrigger before the Rigidbody and the probe are added, so the object is fully
    /// configured before the first frame looks for contacts.
    /// </summary>
    private static GameObject Body(string name, Vector3 at, bool trigger, bool rigidbody, bool sphere = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        Collider c = sphere ? go.AddComponent<SphereCollider>() : go.AddComponent<BoxCollider>();
        c.isTrigger = trigger;
        if (rigidbody)
            go.AddComponent<Rigidbody>();
        go.AddComponent<ContactProbe>();
        return go;
    }

    [Theory]
    [InlineData(true, "Trigger")]
    [InlineData(false, "Collision")]
    public void Overlaps_report_enter_stay_and_exit_each_fixed_step(bool trigger, string kind)
    {
        var mover = Body("mover", new Vector3(5f, 0f, 0f), trigger, rigidbody: true, sphere: true);
        Body("wall", Vector3.Zero, trigger: false, rigidbody: false);
        Host.RunFrame();
        // At 5 apart the shapes are clear of each other, which proves that the entries checked
        // later come from the move.
        Assert.Empty(Calls);
        mover.transform.position = new Vector3(0.8f, 0f, 0f);
        Host.RunFrame(); // 0.1 s: five fixed steps
        Assert.Equal(["mover." + kind + "Enter:wall", "wall." + kind + "Enter:mover"], Calls.Take(2));
        // The first of the five steps reports Enter and the other four report Stay to both
        // objects: 4 × 2 = 8.
        Assert.Equal(8, Calls.Count(c => c.Contains(kind + "Stay")));
        Calls.Clear();
        mover.transform.position = new Vector3(5f, 0f, 0f);
        Host.RunFrame();
        // Compares the whole list, so a Stay after the separation or a second Exit in the later
        // steps would fail too.
        Assert.Equal(["mover." + kind + "Exit:wall", "wall." + kind + "Exit:mover"], Calls);
    }

    [Fact]
    public void Without_a_body_on_either_side_nothing_is_reported()
    {
        // The boxes are only 0.5 apart and one is a trigger, so the missing Rigidbody is what
        // keeps the list empty.
        Body("a", Vector3.Zero, trigger: true, rigidbody: false);
        Body("b", new Vector3(0.5f, 0f, 0f), trigger: false, rigidbody: false);
        Frames(3);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Turned_boxes_touch_only_where_their_faces_meet()
    {
        var a = Body("a", Vector3.Zero, trigger: true, rigidbody: true);
        var b = Body("b", new Vector3(1.15f, 0f, 0f), trigger: false, rigidbody: false);
        Frames(2);
        Assert.Empty(Calls); // 1.15 apart: the unit boxes do not meet
        b.transform.localEulerAngles = new Vector3(0f, 0f, 45f); // its corner now reaches 1.15 − 0.707 < 0.5
        Frames(2);
        Assert.Contains("a.TriggerEnter:b", Calls);
        Assert.True(a.IsAlive);
    }

    [Fact]
    public void Mouse_events_follow_the_pointer_over_colliders_through_the_camera()
    {
        var camObject = new GameObject("cam") { tag = "MainCamera" };
        camObject.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5.68f;
        Body("box", Vector3.Zero, trigger: false, rigidbody: false);
        var input = ((HeadlessBackend)Host.Backend).NextInput;
        input.PointerPresent = true;
        input.PointerPosition = new Vector2(320f, 568f);
        // Input is sampled per frame, so hover, press, release and leaving need a frame apiece;
        // setting and clearing the button before one RunFrame would lose the click.
        Host.RunFrame();
        input.Buttons[0] = true;
        Host.RunFrame();
        input.Buttons[0] = false;
        Host.RunFrame();
        // Leaves the box after the release, so MouseUpAsButton is still earned over the box and
        // MouseExit comes last.
        input.PointerPosition = new Vector2(10f, 10f);
        Host.RunFrame();
        Assert.Equal(["box.MouseEnter", "box.MouseDown", "box.MouseUp", "box.MouseUpAsButton", "box.MouseExit"], Calls);
    }
}
