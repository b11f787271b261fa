/*
 * Reads and writes the window element tree as nested protobuf messages, one level for each step of
 * the class hierarchy. Writing starts at WriteVLWElementModel, which goes down through the kind
 * parts and then adds each level's own fields on the way back; children of a container start again
 * at the element level, so the whole tree is recursive. Reading follows the same path, with the
 * innermost reader creating the object and the outer ones filling in inherited fields. SameKind
 * and Promote decide which object a kind part is read into. Field numbers belong to their level,
 * so 100 is the container in an element but the button in a container.
 */
using Framework.VelmWin;
using ProtoBuf;

namespace Framework.Data;

/// <summary>
/// Window models: an element message nests its kind's part first (container, reference, skeleton, toggle),
/// a container part nests the widget kind (button ... blueprint), and a label part nests the text input.
/// Each level's own fields follow its nested part.
/// </summary>
public sealed partial class ProtobufSerializer
{
    /// <summary>
    /// Element and container messages refer to each other, but only from inside the methods, when
    /// they run. The initialisers just create delegates, so the cycle needs no particular field
    /// order.
    /// </summary>
    public static readonly Message<VLWElementModel> VLWElementModelMessage = new(WriteVLWElementModel, ReadVLWElementModel);
    public static readonly Message<VLWBehaviorModel> VLWBehaviorModelMessage = new(WriteVLWBehaviorModel, ReadVLWBehaviorModel);
    public static readonly Message<VLWContainerModel> VLWContainerModelMessage = new(WriteVLWContainerModel, ReadVLWContainerModel);
    public static readonly Message<VLWReferenceModel> VLWReferenceModelMessage = new(WriteVLWReferenceModel, ReadVLWReferenceModel);
    public static readonly Message<VLWSkeletonModel> VLWSkeletonModelMessage = new(WriteVLWSkeletonModel, ReadVLWSkeletonModel);
    public static readonly Message<VLWToggleModel> VLWToggleModelMessage = new(WriteVLWToggleModel, ReadVLWToggleModel);
    public static readonly Message<VLWButtonModel> VLWButtonModelMessage = new(WriteVLWButtonModel, ReadVLWButtonModel);
    public static readonly Message<VLWImageModel> VLWImageModelMessage = new(WriteVLWImageModel, ReadVLWImageModel);
    public static readonly Message<VLWLabelModel> VLWLabelModelMessage = new(WriteVLWLabelModel, ReadVLWLabelModel);
    public static readonly Message<VLWEditTextModel> VLWEditTextModelMessage = new(WriteVLWEditTextModel, ReadVLWEditTextModel);
    public static readonly Message<VLWProgressBarModel> VLWProgressBarModelMessage = new(WriteVLWProgressBarModel, ReadVLWProgressBarModel);
    public static readonly Message<VLWScrollAreaModel> VLWScrollAreaModelMessage = new(WriteVLWScrollAreaModel, ReadVLWScrollAreaModel);
    public static readonly Message<VLWScrollBarModel> VLWScrollBarModelMessage = new(WriteVLWScrollBarModel, ReadVLWScrollBarModel);
    public static readonly Message<VLWSpriteModel> VLWSpriteModelMessage = new(WriteVLWSpriteModel, ReadVLWSpriteModel);
    public static readonly Message<VLWBlueprintModel> VLWBlueprintModelMessage = new(WriteVLWBlueprintModel, ReadVLWBlueprintModel);

    /// <summary>
    /// Example: an edit text is written as field 100 (container), holding 300 (label), holding 301
    /// (edit text) with its fields 101 to 117; the label's fields 1 to 16 follow 301, the children
    /// follow 300, and fields 1 to 29 below follow 100.
    /// </summary>
    public static void WriteVLWElementModel(VLWElementModel value, DataWriter writer)
    {
        // The part must precede the element's own fields: it tells the reader which class to
        // create, and ReadVLWElementModel gives up on any other field that comes while it has no
        // object.
        switch (value)
        {
            // Matches every widget from button to blueprint too, since they derive from the
            // container; WriteVLWContainerModel then picks the exact kind.
            case VLWContainerModel container:
                writer.WritePart(100, container, VLWContainerModelMessage.WriteFields);
                break;
            case VLWReferenceModel reference:
                writer.WritePart(200, reference, VLWReferenceModelMessage.WriteFields);
                break;
            case VLWSkeletonModel skeleton:
                writer.WritePart(300, skeleton, VLWSkeletonModelMessage.WriteFields);
                break;
            case VLWToggleModel toggle:
                writer.WritePart(400, toggle, VLWToggleModelMessage.WriteFields);
                break;
            default:
                // Reached by a value of none of the four branches. A new direct subclass of the
                // element needs a case here, one in the reader and an entry in the type table.
                CheckExact(value);
                break;
        }

        // Writes from BehaviorsIfAny while the reader fills VLWBehaviors, so both properties must
        // give access to the same list for behaviours to survive a round trip.
        Wire.WriteList(writer, 1, value.BehaviorsIfAny, VLWBehaviorModelMessage);
        Wire.WriteSingle(writer, 2, value.X);
        Wire.WriteSingle(writer, 3, value.Y);
        Wire.WriteString(writer, 4, value.Id);
        Wire.WriteSingle(writer, 5, value.Width);
        Wire.WriteSingle(writer, 6, value.Height);
        Wire.WriteString(writer, 7, value.Script);
        Wire.WriteSingle(writer, 8, value.XRotation);
        Wire.WriteSingle(writer, 9, value.YRotation);
        Wire.WriteSingle(writer, 10, value.ZRotation);
        Wire.WriteSingle(writer, 11, value.XScale);
        Wire.WriteSingle(writer, 12, value.YScale);
        Wire.WriteSingle(writer, 13, value.Opacity);
        Wire.WriteSingle(writer, 14, value.TouchTolerance);
        Wire.WriteSingle(writer, 15, value.RightMargin);
        Wire.WriteSingle(writer, 16, value.LeftMargin);
        Wire.WriteSingle(writer, 17, value.TopMargin);
        Wire.WriteSingle(writer, 18, value.BottomMargin);
        Wire.WriteInt32(writer, 19, value.BorderXPadding);
        Wire.WriteInt32(writer, 20, value.BorderYPadding);
        Wire.WriteString(writer, 21, value.StretchId);
        // The 7 is repeated in the reader and in the VLWStretch codec; keep the three equal.
        Wire.WriteEnum(writer, 22, value.StretchStyle, 7);
        Wire.WriteString(writer, 23, value.Anchor);
        Wire.WriteString(writer, 24, value.Color);
        Wire.WriteString(writer, 25, value.Style);
        Wire.WriteBoolean(writer, 26, value.Enabled);
        Wire.WriteBoolean(writer, 27, value.Visible);
        Wire.WriteBoolean(writer, 28, value.AutoScaleWithAspectRatio);
        Wire.WriteBoolean(writer, 29, value.AutoPositionWithAspectRatio);
    }

    /// <summary>Reads an element; its kind part must come before any of its own fields, since the base cannot be made.</summary>
    public static VLWElementModel ReadVLWElementModel(VLWElementModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            switch (field)
            {
                // The four kind parts are handled ahead of the null check, because they are what
                // supplies the object. Each one continues the loop: its content has been consumed,
                // and falling through would send it to the second switch, where SkipField would
                // act on a field already read.
                case 100:
                    // SameKind returns null for a first part, letting the container reader create
                    // the object, or the existing container for a repeated part, which is then
                    // merged. The result can be a subclass, such as a button, and must be assigned
                    // because it may be a new object.
                    value = Wire.ReadMessage(reader, SameKind<VLWContainerModel>(value, 100), VLWContainerModelMessage.ReadFields);
                    continue;
                case 200:
                    value = Wire.ReadMessage(reader, SameKind<VLWReferenceModel>(value, 200), VLWReferenceModelMessage.ReadFields);
                    continue;
                case 300:
                    value = Wire.ReadMessage(reader, SameKind<VLWSkeletonModel>(value, 300), VLWSkeletonModelMessage.ReadFields);
                    continue;
                case 400:
                    value = Wire.ReadMessage(reader, SameKind<VLWToggleModel>(value, 400), VLWToggleModelMessage.ReadFields);
                    continue;
            }

            // Applies to unknown fields as well: a field 30 ahead of the kind part ends here and
            // is not skipped. After the part, the same field is skipped without harm.
            if (value is null)
            {
                // CannotCreate is relied on not to return, as the code after it treats value as
                // present.
                CannotCreate(typeof(VLWElementModel));
            }

            // Typed as the base, so the same cases fill the inherited fields of every kind,
            // whichever class the part created.
            var element = value!;
            switch (field)
            {
                // The list so far is passed in and the result stored back, so behaviours from a
                // later field 1 join those already read.
                case 1: element.VLWBehaviors = Wire.ReadListItems(reader, element.VLWBehaviors, VLWBehaviorModelMessage.ReadFields); break;
                case 2: element.X = reader.ReadSingle(); break;
                case 3: element.Y = reader.ReadSingle(); break;
                case 4: element.Id = reader.ReadString(); break;
                case 5: element.Width = reader.ReadSingle(); break;
                case 6: element.Height = reader.ReadSingle(); break;
                case 7: element.Script = reader.ReadString(); break;
                case 8: element.XRotation = reader.ReadSingle(); break;
                case 9: element.YRotation = reader.ReadSingle(); break;
                case 10: element.ZRotation = reader.ReadSingle(); break;
                case 11: element.XScale = reader.ReadSingle(); break;
                case 12: element.YScale = reader.ReadSingle(); break;
                case 13: element.Opacity = reader.ReadSingle(); break;
                case 14: element.TouchTolerance = reader.ReadSingle(); break;
                case 15: element.RightMargin = reader.ReadSingle(); break;
                case 16: element.LeftMargin = reader.ReadSingle(); break;
                case 17: element.TopMargin = reader.ReadSingle(); break;
                case 18: element.BottomMargin = reader.ReadSingle(); break;
                case 19: element.BorderXPadding = reader.ReadInt32(); break;
                case 20: element.BorderYPadding = reader.ReadInt32(); break;
                case 21: element.StretchId = reader.ReadString(); break;
                case 22: element.StretchStyle = Wire.ReadEnum<VLWStretch>(reader, 7); break;
                case 23: element.Anchor = reader.ReadString(); break;
                case 24: element.Color = reader.ReadString(); break;
                case 25: element.Style = reader.ReadString(); break;
                case 26: element.Enabled = Wire.ReadBoolean(reader); break;
                case 27: element.Visible = Wire.ReadBoolean(reader); break;
                case 28: element.AutoScaleWithAspectRatio = Wire.ReadBoolean(reader); break;
                case 29: element.AutoPositionWithAspectRatio = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        // Covers a message without any fields and with no object passed in. The other readers
        // return a new instance in that situation; this one has no class to choose. An object that
        // was passed in comes back unchanged.
        if (value is null)
        {
            CannotCreate(typeof(VLWElementModel));
        }

        return value!;
    }

    /// <summary>
    /// A behaviour stores only its type name. It is not a kind of element, so it has no parts and
    /// is written straight into field 1 of its owner.
    /// </summary>
    public static void WriteVLWBehaviorModel(VLWBehaviorModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Type);
    }

    /// <summary>
    /// Unlike the element reader this can create its own object, so an empty behaviour message
    /// gives a new VLWBehaviorModel and still counts as an item of the list.
    /// </summary>
    public static VLWBehaviorModel ReadVLWBehaviorModel(VLWBehaviorModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWBehaviorModel();
            if (field == 1)
            {
                value.Type = reader.ReadString();
            }
            else
            {
                reader.SkipField();
            }
        }

        return value ?? new VLWBehaviorModel();
    }

    /// <summary>
    /// Runs as the content of part 100 of an element, so value is often a subclass here. The
    /// inherited element fields are left to WriteVLWElementModel, which writes them after this
    /// returns.
    /// </summary>
    public static void WriteVLWContainerModel(VLWContainerModel value, DataWriter writer)
    {
        switch (value)
        {
            case VLWButtonModel button:
                writer.WritePart(100, button, VLWButtonModelMessage.WriteFields);
                break;
            case VLWImageModel image:
                writer.WritePart(200, image, VLWImageModelMessage.WriteFields);
                break;
            // Takes edit texts as well, as they derive from the label; WriteVLWLabelModel adds the
            // deeper part 301. There is thus no edit text case at this level.
            case VLWLabelModel label:
                writer.WritePart(300, label, VLWLabelModelMessage.WriteFields);
                break;
            case VLWProgressBarModel progressBar:
                writer.WritePart(400, progressBar, VLWProgressBarModelMessage.WriteFields);
                break;
            case VLWScrollAreaModel scrollArea:
                writer.WritePart(500, scrollArea, VLWScrollAreaModelMessage.WriteFields);
                break;
            case VLWScrollBarModel scrollBar:
                writer.WritePart(600, scrollBar, VLWScrollBarModelMessage.WriteFields);
                break;
            case VLWSpriteModel sprite:
                writer.WritePart(700, sprite, VLWSpriteModelMessage.WriteFields);
                break;
            case VLWBlueprintModel blueprint:
                writer.WritePart(800, blueprint, VLWBlueprintModelMessage.WriteFields);
                break;
            default:
                // A plain container gets here and is written without a kind part; the reader then
                // creates a VLWContainerModel by default. A new widget class needs its own number,
                // a case above and a matching one in the reader.
                CheckExact(value);
                break;
        }

        // Each child is a complete element message with its own kind part, so this calls back into
        // WriteVLWElementModel. The call depth grows with the depth of the window tree.
        Wire.WriteList(writer, 1, value.ChildModels, VLWElementModelMessage);
    }

    /// <summary>
    /// Returns a container of the most derived kind found. Unlike an element, a container can exist
    /// without a kind part, so children may come first; the object made for them is turned into the
    /// right kind by Promote when the part arrives.
    /// </summary>
    public static VLWContainerModel ReadVLWContainerModel(VLWContainerModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            switch (field)
            {
                // With nothing read yet Promote returns null and the button reader creates the
                // button. If children were read first, Promote returns a button that already holds
                // them. Either way value may now be another object, hence the assignment.
                case 100: value = Wire.ReadMessage(reader, Promote<VLWButtonModel>(value, 100), VLWButtonModelMessage.ReadFields); break;
                case 200: value = Wire.ReadMessage(reader, Promote<VLWImageModel>(value, 200), VLWImageModelMessage.ReadFields); break;
                case 300: value = Wire.ReadMessage(reader, Promote<VLWLabelModel>(value, 300), VLWLabelModelMessage.ReadFields); break;
                case 400: value = Wire.ReadMessage(reader, Promote<VLWProgressBarModel>(value, 400), VLWProgressBarModelMessage.ReadFields); break;
                case 500: value = Wire.ReadMessage(reader, Promote<VLWScrollAreaModel>(value, 500), VLWScrollAreaModelMessage.ReadFields); break;
                case 600: value = Wire.ReadMessage(reader, Promote<VLWScrollBarModel>(value, 600), VLWScrollBarModelMessage.ReadFields); break;
                case 700: value = Wire.ReadMessage(reader, Promote<VLWSpriteModel>(value, 700), VLWSpriteModelMessage.ReadFields); break;
                case 800: value = Wire.ReadMessage(reader, Promote<VLWBlueprintModel>(value, 800), VLWBlueprintModelMessage.ReadFields); break;
                case 1:
                    value ??= new VLWContainerModel();
                    // Starts from ChildModels and stores through Children, so children that arrive
                    // in several runs, or before and after the kind part, end up in one list.
                    value.Children = Wire.ReadListItems(reader, value.ChildModels, VLWElementModelMessage.ReadFields);
                    break;
                default:
                    // Even an unknown field creates a plain container. A kind part after it
                    // therefore goes through the copy in Promote instead of starting from null.
                    value ??= new VLWContainerModel();
                    reader.SkipField();
                    break;
            }
        }

        // An empty part 100 means a container with no children, not an error.
        return value ?? new VLWContainerModel();
    }

    /// <summary>The element to read a kind part into: none yet, or one already of that kind; another kind is refused.</summary>
    private static T? SameKind<T>(VLWElementModel? value, int field)
        where T : VLWElementModel => value switch
        {
            // Null needs its own arm: a type pattern does not match null, so it would reach the
            // last arm, where value.GetType() fails with a null reference instead of a
            // ProtoException. The middle arm also accepts subclasses, so a button passes as a
            // container.
            null => null,
            T kind => kind,
            _ => throw new ProtoException("A " + value.GetType().Name + " element cannot read the part at field " + field + " of " + typeof(T).Name),
        };

    /// <summary>
    /// The object to read a derived part into. A less derived object read so far becomes the derived kind: it is
    /// written out and read back into a new object of the kind, so every field and list element it holds moves once.
    /// </summary>
    private static T? Promote<T>(VLWContainerModel? value, int field)
        where T : VLWContainerModel, new()
    {
        // Covers the usual order, where the kind part comes first, and a repeated part of the same
        // kind. An object already more derived is kept too: an edit text asked for as a label
        // stays an edit text.
        if (value is null or T)
        {
            return (T?)value;
        }

        // Only a step down the hierarchy is possible, so the present class must be a base of T.
        // Container to button and label to edit text pass; a button that meets part 300 is
        // refused, because its own fields have no place in a label.
        if (!value.GetType().IsAssignableFrom(typeof(T)))
        {
            throw new ProtoException("A " + value.GetType().Name + " element cannot read the part at field " + field + " of " + typeof(T).Name);
        }

        // Copying goes through the wire format, so a field added to the write and read methods is
        // carried over without a change here. A field missing from either one would be lost at
        // this point.
        using var copy = new DataWriter();
        // Written from the element level, not the container level, so that X, Width, behaviours
        // and the rest come along when the object passed in already had them.
        WriteVLWElementModel(value, copy);
        // Declared after the writer and so disposed before it, which keeps the writer's buffer
        // alive for as long as it is being read.
        using var reader = DataReader.Start(copy.Written);
        // Works because the bytes only name kinds that T already is. A label promoted to edit text
        // is written as 100 holding 300; SameKind accepts the new edit text as a container, and
        // the nested Promote for 300 returns it as it is. The same object thus comes back, which
        // makes the cast valid. Children are new objects, so references to the old ones no longer
        // point into the tree.
        return (T)ReadVLWElementModel(new T(), reader);
    }

    /// <summary>
    /// Contents of part 100 in a container. The text settings resemble the label's but are numbered
    /// differently: TextColor is 2 here and 4 there, MaxLine 15 here and 16 there. Lines cannot be
    /// copied between the two without renumbering.
    /// </summary>
    public static void WriteVLWButtonModel(VLWButtonModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Text);
        Wire.WriteString(writer, 2, value.TextColor);
        Wire.WriteString(writer, 3, value.FontPath);
        Wire.WriteInt32(writer, 4, value.TextSize);
        Wire.WriteEnum(writer, 5, value.TextAlignment, 3);
        Wire.WriteEnum(writer, 6, value.Overflow, 4);
        Wire.WriteString(writer, 7, value.TopGradientColor);
        Wire.WriteString(writer, 8, value.BottomGradientColor);
        Wire.WriteString(writer, 9, value.StrokeOrShadowColor);
        Wire.WriteEnum(writer, 10, value.Effect, 3);
        Wire.WriteSingle(writer, 11, value.EffectX);
        Wire.WriteSingle(writer, 12, value.EffectY);
        Wire.WriteInt32(writer, 13, value.SpaceX);
        Wire.WriteInt32(writer, 14, value.SpaceY);
        Wire.WriteInt32(writer, 15, value.MaxLine);
    }

    /// <summary>
    /// Receives null when the part starts a new button, or a button from Promote that already holds
    /// children. Only fields 1 to 15 are set here; the callers fill in the rest afterwards.
    /// </summary>
    public static VLWButtonModel ReadVLWButtonModel(VLWButtonModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWButtonModel();
            switch (field)
            {
                case 1: value.Text = reader.ReadString(); break;
                case 2: value.TextColor = reader.ReadString(); break;
                case 3: value.FontPath = reader.ReadString(); break;
                case 4: value.TextSize = reader.ReadInt32(); break;
                // The numbers 3, 4 and 3 for alignment, overflow and effect are the same in the
                // label reader and in the type table.
                case 5: value.TextAlignment = Wire.ReadEnum<VLWTextAlignment>(reader, 3); break;
                case 6: value.Overflow = Wire.ReadEnum<VLWLabelOverflow>(reader, 4); break;
                case 7: value.TopGradientColor = reader.ReadString(); break;
                case 8: value.BottomGradientColor = reader.ReadString(); break;
                case 9: value.StrokeOrShadowColor = reader.ReadString(); break;
                case 10: value.Effect = Wire.ReadEnum<VLWLabelEffect>(reader, 3); break;
                case 11: value.EffectX = reader.ReadSingle(); break;
                case 12: value.EffectY = reader.ReadSingle(); break;
                case 13: value.SpaceX = reader.ReadInt32(); break;
                case 14: value.SpaceY = reader.ReadInt32(); break;
                case 15: value.MaxLine = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWButtonModel();
    }

    /// <summary>
    /// Contents of part 200 in a container. The UV rectangle is stored as origin and size in fields
    /// 2 to 5, not as two corners.
    /// </summary>
    public static void WriteVLWImageModel(VLWImageModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Uri);
        Wire.WriteSingle(writer, 2, value.UVRectX);
        Wire.WriteSingle(writer, 3, value.UVRectY);
        Wire.WriteSingle(writer, 4, value.UVRectWidth);
        Wire.WriteSingle(writer, 5, value.UVRectHeight);
        Wire.WriteBoolean(writer, 6, value.PixelPefect);
    }

    /// <summary>
    /// Fields that are absent leave the rectangle as the constructor or the object passed in had
    /// it, so a part with only a Uri does not reset the UV values.
    /// </summary>
    public static VLWImageModel ReadVLWImageModel(VLWImageModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWImageModel();
            switch (field)
            {
                case 1: value.Uri = reader.ReadString(); break;
                case 2: value.UVRectX = reader.ReadSingle(); break;
                case 3: value.UVRectY = reader.ReadSingle(); break;
                case 4: value.UVRectWidth = reader.ReadSingle(); break;
                case 5: value.UVRectHeight = reader.ReadSingle(); break;
                case 6: value.PixelPefect = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWImageModel();
    }

    /// <summary>
    /// Contents of part 300 in a container, and the only widget level with a further part below it.
    /// </summary>
    public static void WriteVLWLabelModel(VLWLabelModel value, DataWriter writer)
    {
        // The edit text part goes first, like the other kind parts. The reader would cope with it
        // later, but only by making a label and copying it.
        if (value is VLWEditTextModel editText)
        {
            writer.WritePart(301, editText, VLWEditTextModelMessage.WriteFields);
        }
        else
        {
            CheckExact(value);
        }

        // Written for labels and edit texts alike, so the text of an edit text is found here in
        // field 1 and not inside part 301.
        Wire.WriteString(writer, 1, value.Text);
        Wire.WriteInt32(writer, 2, value.TextSize);
        Wire.WriteString(writer, 3, value.FontPath);
        Wire.WriteString(writer, 4, value.TextColor);
        Wire.WriteEnum(writer, 5, value.TextAlignment, 3);
        Wire.WriteString(writer, 6, value.TopGradientColor);
        Wire.WriteString(writer, 7, value.BottomGradientColor);
        Wire.WriteString(writer, 8, value.StrokeOrShadowColor);
        Wire.WriteEnum(writer, 9, value.Effect, 3);
        Wire.WriteEnum(writer, 10, value.VerticalAlign, 3);
        Wire.WriteEnum(writer, 11, value.Overflow, 4);
        Wire.WriteSingle(writer, 12, value.EffectX);
        Wire.WriteSingle(writer, 13, value.EffectY);
        Wire.WriteInt32(writer, 14, value.SpaceX);
        Wire.WriteInt32(writer, 15, value.SpaceY);
        Wire.WriteInt32(writer, 16, value.MaxLine);
    }

    /// <summary>
    /// Gives a label or, when part 301 is present, an edit text. The label's fields are set through
    /// the base type in both cases.
    /// </summary>
    public static VLWLabelModel ReadVLWLabelModel(VLWLabelModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            // Tested before the object is created, so that with 301 in front the edit text reader
            // makes the object directly. Were Text to arrive first, a plain label would exist by
            // now, and Promote would rebuild it as an edit text with that text kept.
            if (field == 301)
            {
                value = Wire.ReadMessage(reader, Promote<VLWEditTextModel>(value, 301), VLWEditTextModelMessage.ReadFields);
                // Skips the switch below, where 301 would fall to the default case and SkipField
                // would run on a field already consumed.
                continue;
            }

            value ??= new VLWLabelModel();
            switch (field)
            {
                case 1: value.Text = reader.ReadString(); break;
                case 2: value.TextSize = reader.ReadInt32(); break;
                case 3: value.FontPath = reader.ReadString(); break;
                case 4: value.TextColor = reader.ReadString(); break;
                case 5: value.TextAlignment = Wire.ReadEnum<VLWTextAlignment>(reader, 3); break;
                case 6: value.TopGradientColor = reader.ReadString(); break;
                case 7: value.BottomGradientColor = reader.ReadString(); break;
                case 8: value.StrokeOrShadowColor = reader.ReadString(); break;
                case 9: value.Effect = Wire.ReadEnum<VLWLabelEffect>(reader, 3); break;
                case 10: value.VerticalAlign = Wire.ReadEnum<VLWLabelVerticalAlign>(reader, 3); break;
                case 11: value.Overflow = Wire.ReadEnum<VLWLabelOverflow>(reader, 4); break;
                case 12: value.EffectX = reader.ReadSingle(); break;
                case 13: value.EffectY = reader.ReadSingle(); break;
                case 14: value.SpaceX = reader.ReadInt32(); break;
                case 15: value.SpaceY = reader.ReadInt32(); break;
                case 16: value.MaxLine = reader.ReadInt32(); break;
                default: reader.SkipField(); break;
            }
        }

        // A part 300 with nothing in it still says that the widget is a label, so one is created
        // with its constructor's values.
        return value ?? new VLWLabelModel();
    }

    /// <summary>
    /// Contents of part 301 in a label. Numbers start at 101 and leave 103 to 109 unused, so they
    /// share none with the label's 1 to 16, although the nesting already keeps the two levels
    /// apart.
    /// </summary>
    public static void WriteVLWEditTextModel(VLWEditTextModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 101, value.PlaceHolder);
        Wire.WriteString(writer, 102, value.PlaceHolderColor);
        Wire.WriteString(writer, 110, value.EditionColor);
        Wire.WriteString(writer, 111, value.CaretColor);
        Wire.WriteString(writer, 112, value.SelectionColor);
        Wire.WriteEnum(writer, 113, value.InputType, 3);
        Wire.WriteEnum(writer, 114, value.KeyboardType, 8);
        Wire.WriteEnum(writer, 115, value.ValidationType, 6);
        Wire.WriteInt32(writer, 116, value.MaxCharacters);
        Wire.WriteEnum(writer, 117, value.ReturnKeyBehaviour, 3);
    }

    /// <summary>
    /// Knows only 101 to 117. The inherited text, font and colours are read by ReadVLWLabelModel
    /// from the fields around this part, into the object returned here.
    /// </summary>
    public static VLWEditTextModel ReadVLWEditTextModel(VLWEditTextModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWEditTextModel();
            switch (field)
            {
                case 101: value.PlaceHolder = reader.ReadString(); break;
                case 102: value.PlaceHolderColor = reader.ReadString(); break;
                case 110: value.EditionColor = reader.ReadString(); break;
                case 111: value.CaretColor = reader.ReadString(); break;
                case 112: value.SelectionColor = reader.ReadString(); break;
                case 113: value.InputType = Wire.ReadEnum<VLWInputType>(reader, 3); break;
                // The 8 for the keyboard type, like the 3, 6 and 3 of the neighbouring
                // enumerations, has to match the writer and the codec in the type table.
                case 114: value.KeyboardType = Wire.ReadEnum<VLWKeyboardType>(reader, 8); break;
                case 115: value.ValidationType = Wire.ReadEnum<VLWValidationType>(reader, 6); break;
                case 116: value.MaxCharacters = reader.ReadInt32(); break;
                case 117: value.ReturnKeyBehaviour = Wire.ReadEnum<VLWReturnKeyBehaviour>(reader, 3); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWEditTextModel();
    }

    /// <summary>
    /// Contents of part 400 in a container. The progress value is stored as given; this method does
    /// not clamp it to a range.
    /// </summary>
    public static void WriteVLWProgressBarModel(VLWProgressBarModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.Value);
        Wire.WriteString(writer, 2, value.ProgressionColor);
    }

    /// <summary>
    /// A progress bar that came from Promote keeps its children, as this only touches Value and
    /// ProgressionColor.
    /// </summary>
    public static VLWProgressBarModel ReadVLWProgressBarModel(VLWProgressBarModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWProgressBarModel();
            switch (field)
            {
                case 1: value.Value = reader.ReadSingle(); break;
                case 2: value.ProgressionColor = reader.ReadString(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWProgressBarModel();
    }

    /// <summary>
    /// Contents of part 500 in a container. Scroll bars are stored by id and not nested, so reading
    /// restores the two names and leaves finding the bars to other code.
    /// </summary>
    public static void WriteVLWScrollAreaModel(VLWScrollAreaModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteSingle(writer, 1, value.SoftnessX);
        Wire.WriteSingle(writer, 2, value.SoftnessY);
        Wire.WriteSingle(writer, 3, value.ContentOffsetX);
        Wire.WriteSingle(writer, 4, value.ContentOffsetY);
        Wire.WriteString(writer, 5, value.ScrollHorizontalId);
        Wire.WriteString(writer, 6, value.ScrollVerticalId);
        Wire.WriteEnum(writer, 7, value.ScrollMovement, 4);
        // Cast to int and written without the extra number that Wire.WriteEnum takes for the other
        // enumerations, in line with the codec of VLWAnchorPoint in the type table. The reader
        // must use the same plain form.
        Wire.WriteInt32(writer, 8, (int)value.ContentAnchorPoint);
        Wire.WriteBoolean(writer, 9, value.InfiniteScroll);
        Wire.WriteBoolean(writer, 10, value.DisableDragIfFits);
        // Numbers jump from 10 to 50; the reader skips anything in between.
        Wire.WriteBoolean(writer, 50, value.UseOptimisation);
    }

    public static VLWScrollAreaModel ReadVLWScrollAreaModel(VLWScrollAreaModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWScrollAreaModel();
            switch (field)
            {
                case 1: value.SoftnessX = reader.ReadSingle(); break;
                case 2: value.SoftnessY = reader.ReadSingle(); break;
                case 3: value.ContentOffsetX = reader.ReadSingle(); break;
                case 4: value.ContentOffsetY = reader.ReadSingle(); break;
                case 5: value.ScrollHorizontalId = reader.ReadString(); break;
                case 6: value.ScrollVerticalId = reader.ReadString(); break;
                case 7: value.ScrollMovement = Wire.ReadEnum<VLWScrollMovement>(reader, 4); break;
                // A C# enum cast does no checking, so a number without a named member is kept as
                // it is and written back unchanged.
                case 8: value.ContentAnchorPoint = (VLWAnchorPoint)reader.ReadInt32(); break;
                case 9: value.InfiniteScroll = Wire.ReadBoolean(reader); break;
                case 10: value.DisableDragIfFits = Wire.ReadBoolean(reader); break;
                case 50: value.UseOptimisation = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWScrollAreaModel();
    }

    /// <summary>
    /// Contents of part 600 in a container. The bar does not name its scroll area; the link is held
    /// on the other side, in ScrollHorizontalId and ScrollVerticalId.
    /// </summary>
    public static void WriteVLWScrollBarModel(VLWScrollBarModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.ScrollIndicatorColor);
        Wire.WriteEnum(writer, 2, value.Direction, 4);
    }

    public static VLWScrollBarModel ReadVLWScrollBarModel(VLWScrollBarModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWScrollBarModel();
            switch (field)
            {
                case 1: value.ScrollIndicatorColor = reader.ReadString(); break;
                // The 4 equals the one for VLWScrollMovement, but they are separate enumerations,
                // so a change to one does not call for a change to the other.
                case 2: value.Direction = Wire.ReadEnum<VLWScrollBarDirection>(reader, 4); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWScrollBarModel();
    }

    /// <summary>
    /// Contents of part 700 in a container. The sprite is stored as two names, its own and that of
    /// the atlas, and no image data is written.
    /// </summary>
    public static void WriteVLWSpriteModel(VLWSpriteModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.spriteName);
        Wire.WriteString(writer, 2, value.AtlasName);
        Wire.WriteBoolean(writer, 3, value.PixelPefect);
    }

    /// <summary>
    /// PixelPefect is field 3 here but field 6 in an image, another case where like properties do
    /// not share a number.
    /// </summary>
    public static VLWSpriteModel ReadVLWSpriteModel(VLWSpriteModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWSpriteModel();
            switch (field)
            {
                case 1: value.spriteName = reader.ReadString(); break;
                case 2: value.AtlasName = reader.ReadString(); break;
                case 3: value.PixelPefect = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWSpriteModel();
    }

    /// <summary>
    /// Contents of part 800 in a container. The offset, rotation and scale are separate from the X,
    /// Y, rotation and scale fields of the element level, which are written as well, outside this
    /// part.
    /// </summary>
    public static void WriteVLWBlueprintModel(VLWBlueprintModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.Blueprint);
        Wire.WriteSingle(writer, 2, value.OffsetX);
        Wire.WriteSingle(writer, 3, value.OffsetY);
        Wire.WriteSingle(writer, 4, value.OffsetZ);
        Wire.WriteSingle(writer, 5, value.RotationX);
        Wire.WriteSingle(writer, 6, value.RotationY);
        Wire.WriteSingle(writer, 7, value.RotationZ);
        Wire.WriteSingle(writer, 8, value.Scale);
        Wire.WriteEnum(writer, 9, value.CameraMode, 2);
        Wire.WriteSingle(writer, 10, value.FOV);
        Wire.WriteBoolean(writer, 11, value.Static);
    }

    /// <summary>
    /// A missing Scale or FOV is not replaced by a fallback here: it stays as the constructor or
    /// the object passed in left it.
    /// </summary>
    public static VLWBlueprintModel ReadVLWBlueprintModel(VLWBlueprintModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWBlueprintModel();
            switch (field)
            {
                case 1: value.Blueprint = reader.ReadString(); break;
                case 2: value.OffsetX = reader.ReadSingle(); break;
                case 3: value.OffsetY = reader.ReadSingle(); break;
                case 4: value.OffsetZ = reader.ReadSingle(); break;
                case 5: value.RotationX = reader.ReadSingle(); break;
                case 6: value.RotationY = reader.ReadSingle(); break;
                case 7: value.RotationZ = reader.ReadSingle(); break;
                case 8: value.Scale = reader.ReadSingle(); break;
                case 9: value.CameraMode = Wire.ReadEnum<VLWCameraMode>(reader, 2); break;
                case 10: value.FOV = reader.ReadSingle(); break;
                case 11: value.Static = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWBlueprintModel();
    }

    /// <summary>
    /// Contents of part 200 in an element, next to the container and not inside it, so a reference
    /// has no children. It holds the id of the window and not its content.
    /// </summary>
    public static void WriteVLWReferenceModel(VLWReferenceModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteString(writer, 1, value.WindowId);
        Wire.WriteBoolean(writer, 2, value.AllowResize);
    }

    /// <summary>
    /// May create the element itself, since part 200 comes before the common fields; position and
    /// size are then set on this object by the element reader.
    /// </summary>
    public static VLWReferenceModel ReadVLWReferenceModel(VLWReferenceModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWReferenceModel();
            switch (field)
            {
                case 1: value.WindowId = reader.ReadString(); break;
                case 2: value.AllowResize = Wire.ReadBoolean(reader); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWReferenceModel();
    }

    /// <summary>
    /// Contents of part 300 in an element; the same number in a container means a label. Texture,
    /// atlas and JSON are written as paths, so the assets themselves are not part of the message.
    /// </summary>
    public static void WriteVLWSkeletonModel(VLWSkeletonModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteBoolean(writer, 1, value.Loop);
        Wire.WriteString(writer, 2, value.TexturePath);
        Wire.WriteString(writer, 3, value.AtlasPath);
        Wire.WriteString(writer, 4, value.JsonPath);
        Wire.WriteString(writer, 5, value.AnimationName);
        Wire.WriteSingle(writer, 6, value.Scale);
    }

    /// <summary>
    /// Scale here is the skeleton's own, field 6 of this part. XScale and YScale of the element are
    /// fields 11 and 12 one level up and are not affected.
    /// </summary>
    public static VLWSkeletonModel ReadVLWSkeletonModel(VLWSkeletonModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWSkeletonModel();
            switch (field)
            {
                case 1: value.Loop = Wire.ReadBoolean(reader); break;
                case 2: value.TexturePath = reader.ReadString(); break;
                case 3: value.AtlasPath = reader.ReadString(); break;
                case 4: value.JsonPath = reader.ReadString(); break;
                case 5: value.AnimationName = reader.ReadString(); break;
                case 6: value.Scale = reader.ReadSingle(); break;
                default: reader.SkipField(); break;
            }
        }

        return value ?? new VLWSkeletonModel();
    }

    /// <summary>
    /// Contents of part 400 in an element. Only the toggle's state belongs to this level; the rest
    /// of what it stores is common to all elements.
    /// </summary>
    public static void WriteVLWToggleModel(VLWToggleModel value, DataWriter writer)
    {
        CheckExact(value);
        Wire.WriteBoolean(writer, 1, value.Active);
    }

    /// <summary>
    /// Returns the toggle passed in when part 400 occurs twice, so the later Active value replaces
    /// the earlier one on the same object.
    /// </summary>
    public static VLWToggleModel ReadVLWToggleModel(VLWToggleModel? value, DataReader reader)
    {
        int field;
        while ((field = reader.ReadFieldHeader()) > 0)
        {
            value ??= new VLWToggleModel();
            if (field == 1)
            {
                value.Active = Wire.ReadBoolean(reader);
            }
            else
            {
                reader.SkipField();
            }
        }

        // Matters for an empty part 400: the element reader needs a real object from it, or the
        // fields that follow would end in CannotCreate.
        return value ?? new VLWToggleModel();
    }
}
