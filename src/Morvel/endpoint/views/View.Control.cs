using morvel.codec;
using morvel.endpoint.providerendpoint;

namespace morvel.endpoint;

public abstract partial class View
{
    /// <summary>One control of a view class: its parameters as fields, marshalled in declaration order.</summary>
    public abstract class Control : Marshal
    {
        private readonly View? view;

        /// <summary>A control of <paramref name="view"/>; none for a control that is only read back.</summary>
        protected Control(View? view)
        {
            this.view = view;
        }

        /// <summary>The view the control belongs to, or none.</summary>
        public View? getView() => view;

        public abstract short getViewClassIndex();

        public abstract byte getControlIndex();

        public abstract OctetsStream marshal(OctetsStream os);

        public abstract OctetsStream unmarshal(OctetsStream os);

        /// <summary>Sends the control to its view on the server.</summary>
        /// <exception cref="InvalidOperationException">The control has no view.</exception>
        /// <exception cref="CodecException">The message could not be sent.</exception>
        public void send()
        {
            var context = (view ?? throw new InvalidOperationException("the control " + GetType().Name + " has no view")).viewContext;
            var parameter = marshal(new OctetsStream());
            new SendControlToServer(context.getProviderId(), 0, getViewClassIndex(), getViewInstanceIndex(), getControlIndex(), parameter, "")
                .send(context.getEndpointManager().getTransport()!);
        }

        private int getViewInstanceIndex() => view is TemporaryView t ? t.getInstanceIndex() : 0;
    }
}
