using SlimeRunner.Engine;

namespace SlimeRunner.Game;

// Each road goods contact under way has its own record: the part index of its moment, the argument array handed to
// the goods, and the end handler they call. A goods may keep the array it was handed, so a later contact must never
// refill it while the reaction it belongs to can still run. Records come from a pool made when the body is set up,
// and go back to it when the end handler runs or when the reaction was dropped without calling it (a cut that stops
// a merge, a restart that ends every timer, a recycle that ends a reaction).
public sealed partial class Player
{
    /// <summary>
    /// Records made with the body, per body part. What is under way at once is the merges of a line of wild slimes
    /// (one per merge slot while the body has room), the cuts of the parts lost meanwhile, and a cut a failure left
    /// running; the autopilot on 17 seeds of 12 levels never had more than 7 under way, so two per part (20) leaves
    /// room, and a dry pool still never refills an array a reaction holds.
    /// </summary>
    private const int ContactsPerPart = 2;

    private readonly List<GoodsContact> _free_contacts = [];
    private readonly List<GoodsContact> _lent_contacts = [];
    private int _contact_count;

    /// <summary>Records the pool owns, lent or free (for tests and the growth line).</summary>
    internal int contact_count => _contact_count;

    /// <summary>Contacts whose reaction is still under way.</summary>
    internal int contacts_lent => _lent_contacts.Count;

    /// <summary>Fills the pool for the body's parts; called when the body is set up, never during play.</summary>
    private void MakeContacts()
    {
        _free_contacts.Clear();
        _lent_contacts.Clear();
        _contact_count = 0;
        var wanted = Math.Max(1, _slime_parts.Length) * ContactsPerPart;
        while (_contact_count < wanted)
        {
            _free_contacts.Add(new GoodsContact(this));
            _contact_count++;
        }
    }

    /// <summary>
    /// A free record for a contact at part index <paramref name="index"/>. A dry pool first takes back what dropped
    /// reactions left lent; if it is still dry it grows by one record and says so in one line: a held array is never
    /// refilled, and the line shows that more was in flight than the pool was made for.
    /// </summary>
    private GoodsContact TakeContact(Node hit_trans, int index, GoodsContact.Reaction reaction)
    {
        if (_free_contacts.Count == 0)
        {
            TakeBackDropped();
        }

        GoodsContact contact;
        if (_free_contacts.Count > 0)
        {
            contact = _free_contacts[^1];
            _free_contacts.RemoveAt(_free_contacts.Count - 1);
        }
        else
        {
            contact = new GoodsContact(this);
            _contact_count++;
            EngineLog.Write($"road goods contacts: {_contact_count - 1} reactions under way at once; the pool grew to {_contact_count}");
        }

        contact.Lend(RoadGoodsOf(hit_trans), index, reaction);
        _lent_contacts.Add(contact);
        return contact;
    }

    private void GiveBack(GoodsContact contact)
    {
        var at = _lent_contacts.IndexOf(contact);
        if (at < 0)
        {
            return;
        }

        _lent_contacts.RemoveAt(at);
        contact.Clear();
        _free_contacts.Add(contact);
    }

    /// <summary>
    /// Takes back every record whose reaction no longer runs: goods that report what they hold and no longer hold the
    /// record's end handler will never call it. Records given to goods that cannot say stay lent until called.
    /// </summary>
    internal void TakeBackDropped()
    {
        for (var i = _lent_contacts.Count - 1; i >= 0; i--)
        {
            var contact = _lent_contacts[i];
            if (contact.holder is IReactHandleHolder holder && !holder.Holds(contact.end))
            {
                GiveBack(contact);
            }
        }
    }

    /// <summary>One contact's record; see the top of this file.</summary>
    internal sealed class GoodsContact
    {
        private readonly Player _player;
        private readonly object[] _merge_args = new object[1];
        private readonly object[] _cut_args = new object[2];
        private Reaction _reaction;
        private int _index;

        public GoodsContact(Player player)
        {
            _player = player;
            end = End;
        }

        /// <summary>What the end handler does for the player.</summary>
        public enum Reaction
        {
            HidePart,
            CompleteMerge,
            GrowOverCapacity,
        }

        /// <summary>The end handler handed to the goods, made once per record.</summary>
        public Action end { get; }

        /// <summary>The goods the contact was handed to, while lent.</summary>
        public IRoadGoods? holder { get; private set; }

        public bool lent { get; private set; }

        public void Lend(IRoadGoods? goods, int index, Reaction reaction)
        {
            holder = goods;
            _index = index;
            _reaction = reaction;
            lent = true;
        }

        /// <summary>The merge's one argument: the hanging slime to fly to.</summary>
        public object[] MergeArgs(Node hang_slime)
        {
            _merge_args[0] = hang_slime;
            return _merge_args;
        }

        /// <summary>The cut's two arguments: the lost part's skinned mesh, then the touched collider's node.</summary>
        public object[] CutArgs(SkinnedMeshRenderer mesh, Node touched)
        {
            _cut_args[0] = mesh;
            _cut_args[1] = touched;
            return _cut_args;
        }

        /// <summary>
        /// Free again. The arrays keep their values until the record is lent anew: a goods may still read them in the
        /// steps after it called its end handler.
        /// </summary>
        public void Clear()
        {
            holder = null;
            lent = false;
        }

        private void End()
        {
            if (!lent)
            {
                return;
            }

            // Back first: the reaction's own steps may start a contact of their own.
            var reaction = _reaction;
            var index = _index;
            _player.GiveBack(this);
            switch (reaction)
            {
                case Reaction.HidePart:
                    _player._slime_parts[index].SetActive(false);
                    break;
                case Reaction.CompleteMerge:
                    _player.CompleteMerge(index);
                    break;
                case Reaction.GrowOverCapacity:
                    _player._body!.LocalScale += OverCapacityGrowth;
                    break;
            }
        }
    }
}
