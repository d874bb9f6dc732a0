/*
 * Forwards calls on a dynamic view to two objects: the outer view, which supplies the lock, the
 * listeners and text sending, and the impl, which resolves variable and control names. A control's
 * name becomes a define through the impl, then a control through the subclass's makeControl, and
 * is then sent. Listeners are wrapped so that their events carry this object instead of the outer
 * view.
 */
using System.Globalization;

namespace morvel.endpoint.variant;

/// <summary>What the faces of both dynamic view classes share: everything but the instance and the text form.</summary>
public abstract class VariantViewImplBase : AbstractVariantView
{
    private readonly View outer;
    private readonly DynamicViewImpl impl;

    private protected VariantViewImplBase(View outer, DynamicViewImpl impl)
    {
        this.outer = outer;
        this.impl = impl;
    }

    public View getView() => outer;

    public string getViewName() => impl.viewName;

    public void visitField(string fieldname, ViewVisitor<Variant> visitor)
    {
        // Server records apply under this same lock, so none can change the variable during the
        // visit; a slow visitor holds them up.
        lock (outer.viewLock)
            impl.visitField(fieldname, visitor);
    }

    public void sendControl(string ctrlname, Variant arg)
    {
        ArgumentNullException.ThrowIfNull(arg);
        makeControl(impl.getControl(ctrlname), arg).send();
    }

    public void sendMessage(string text) => outer.sendMessage(text);

    /// <summary>
    /// Wrap makes a distinct delegate per call, so the returned action removes this registration
    /// even if the same listener was registered twice.
    /// </summary>
    public Action registerListener(VariantViewChangedListener listener) => outer.registerListener(Wrap(listener));

    public Action registerListener(string fieldname, VariantViewChangedListener listener) => outer.registerListener(fieldname, Wrap(listener));

    public abstract int getInstanceIndex();

    public abstract bool isTemporaryView();

    public VariantViewDefinition getDefinition() => new Definition(impl, isTemporaryView());

    /// <summary>"[view = " + name + " ProviderId = " + id + " classindex = " + index, the caller closes it.</summary>
    private protected string TextStart() =>
        "[view = " + impl.viewName + " ProviderId = " + impl.providerId.ToString(CultureInfo.InvariantCulture)
        + " classindex = " + impl.classindex.ToString(CultureInfo.InvariantCulture);

    private protected abstract View.Control makeControl(ControlDefine define, Variant arg);

    private ViewChangedListener Wrap(VariantViewChangedListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // A value that is null or no Variant reaches the listener as Variant.Null.
        return e => listener(new VariantViewChangedEvent(this, e.sessionid, e.fieldname!, e.value as Variant ?? Variant.Null, e.type));
    }

    private sealed class Definition(DynamicViewImpl impl, bool temporary) : VariantViewDefinition
    {
        public string getViewName() => impl.viewName;

        public bool isTemporary() => temporary;

        /// <summary>
        /// Built anew on each call, so changing the result leaves the shared define untouched.
        /// </summary>
        public ICollection<string> getFieldNames() => [.. impl.getDefine().getVars().Where(v => !v.isSubscribe).Select(v => v.name)];

        public ICollection<string> getSubscribeNames() => [.. impl.getDefine().getVars().Where(v => v.isSubscribe).Select(v => v.name)];

        public ICollection<string> getControlNames() => [.. impl.getDefine().getCtrls().Select(c => c.name)];
    }
}
