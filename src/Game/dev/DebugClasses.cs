namespace Marvok;

// Developer classes that carry no behaviour in this build; they exist so development tooling can
// grow into them.
public class DebugCoreSetting { public DebugCoreSetting() { } }
public class DebugKeyboardBase { public DebugKeyboardBase() { } }
public class DebugKeyboard : DebugKeyboardBase { public DebugKeyboard() { } }
public class DebugWindow { public DebugWindow() { } }
public class DebugWindowSwitcher { public DebugWindowSwitcher() { } }
public class DebugPageBase { public DebugPageBase() { } }
public class DebugPageDefault : DebugPageBase { public DebugPageDefault() { } }
public class DebugPageGameMain : DebugPageBase { public DebugPageGameMain() { } }
public class DebugPageLoginBonus : DebugPageBase { public DebugPageLoginBonus() { } }
public class DebugPageMaxAd : DebugPageBase { public DebugPageMaxAd() { } }
public class DebugPageMission : DebugPageBase { public DebugPageMission() { } }
/// <summary>The page for the engine's log.</summary>
public class DebugPageLog : DebugPageBase { public DebugPageLog() { } }
