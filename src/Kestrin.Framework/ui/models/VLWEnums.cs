/*
 * The named choices that window models store for text, input, scrolling, stretching and cameras.
 * Each member carries an explicit number, and a model property without an initialiser starts at
 * the member numbered 0, so giving 0 to another member changes what such a property holds when
 * nothing sets it.
 */
namespace Framework.VelmWin;

public enum VLWTextAlignment { Left = 0, Center = 1, Right = 2 }

public enum VLWLabelOverflow { ShrinkContent = 0, ResizeFreely = 1, ResizeHeight = 2, ClampContent = 3 }

public enum VLWLabelEffect { None = 0, Outline = 1, Shadow = 2 }

public enum VLWStretch { None = 0, BasedOnHeight = 1, Both = 2, FillKeepingRatio = 3, FitInternalKeepingRatio = 4, Horizontal = 5, Vertical = 6 }

/// <summary>
/// Center holds 0 here, so a label that sets no vertical alignment is centred; VLWTextAlignment has
/// Left at 0 and relies on initialisers to start centred.
/// </summary>
public enum VLWLabelVerticalAlign { Center = 0, Top = 1, Bottom = 2 }

public enum VLWInputType { Standard = 0, AutoCorrect = 1, Password = 2 }

public enum VLWKeyboardType { Default = 0, AsciiCapable = 1, NumberAndPonctuation = 2, Url = 3, NumberPad = 4, PhonePad = 5, NamePhonePad = 6, Email = 7 }

public enum VLWValidationType { None = 0, Integer = 1, Float = 2, AlphaNumeric = 3, Username = 4, Name = 5 }

public enum VLWReturnKeyBehaviour { Default = 0, NewLine = 1, Submit = 2 }

public enum VLWScrollMovement { Horizontal = 0, Vertical = 1, Unrestricted = 2, Custom = 3 }

/// <summary>Where content is anchored; files may hold any value, which is kept as it is.</summary>
public enum VLWAnchorPoint { TopLeft = 0, Top = 1, TopRight = 2, Left = 3, Center = 4, Right = 5, BottomLeft = 6, Bottom = 7, BottomRight = 8 }

public enum VLWScrollBarDirection { LeftToRight = 0, BottomToTop = 1, TopToBottom = 2, RightToLeft = 3 }

public enum VLWCameraMode { Perspective = 0, Ortographic = 1 }
