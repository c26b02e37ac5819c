"""The act 1 scene's game wiring, used by make_scene.py: anchor points, camera settings, cutscenes and their timelines.

Story state lives in the progress variables (docs/save-format.md): examine anchors and cutscene timelines set them with
the progress commands, and timelines choose the next conversation by testing them. A choice made in a conversation's
answer menu moves the act's choice score (variable 11) by +1 for the second answer and -1 for the first; the choice
timelines test which answer was chosen to write the story flag (see choice_bridge).
"""
import json
import os
import zlib

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
ZONES_PATH = "Level/Portobello/Zones/"
CUTS_PATH = "Level/Cutscenes/"
# timeline object paths are relative to the cutscene's object (Level/Cutscenes/<name>)
REL = "../../Portobello/Zones/"

BASE = "CommandsDispatching."
K = {
    "exec_cut": BASE + "CutScene_Execute(Object,Object)",
    "set_bool": BASE + "GameProgress_SetVariable_Bool(GameProgressManagement+VariableEnum,Boolean,Boolean)",
    "is_bool": BASE + "GameProgress_IsVariable_Bool(GameProgressManagement+VariableEnum)",
    "op_num": BASE + "GameProgress_SetVariableOperation_Number(GameProgressManagement+VariableEnum,ArrangementGroup+VariableOperatorEnum,Single,Boolean)",
    "answer": BASE + "Dialogue_IsAnswerChosen(String,Int32)",
    "is_num": BASE + "GameProgress_IsVariable_Number(GameProgressManagement+VariableEnum,VariableConditionConfig+ConditionOperatorEnum,Single)",
    "talk": BASE + "Dialogue_StartConversation(String,Int32,GuiManagement+DialogConversationUiTypeEnum,Boolean)",
    "talk_phone": BASE + "Dialogue_StartConversation(String,Int32,GuiManagement+DialogConversationUiTypeEnum,"
                         "GuiManagement+DialogConversationUiControlType,Int32,Int32,Int32,Boolean)",
    "fade_out": BASE + "Camera_FadeOut(Single,Boolean)",
    "fade_in": BASE + "Camera_FadeIn(Single,Boolean)",
    "active": BASE + "GameObject_SetActiveStatus(Object,Boolean)",
    "block": BASE + "InputConstraints_Set(Object,InputManagement+InputConstraints+ConstraintScopeEnum,Boolean,Boolean,Boolean)",
    "goto_time": BASE + "Timeline_GotoTime(Double,Boolean)",
    "interact": BASE + "AnchorPoint_ExecuteInteraction(Object)",
    "completed": BASE + "Level_CurrentCompleted()",
    "finished": BASE + "Level_GameFinished()",
    "sfx": BASE + "Audio_PlaySoundFx(String,Single,Single)",
    "finish": "CutSceneBase.CutScene_Finish()",
    "cam_follow": BASE + "VirtualCamera_SetFollowObject(Object,Object,Single)",
    "cam_prio": "CutSceneBase.VirtualCamera_CutSceneGivePriority(Int32,Single)",
    "cam_back": "CutSceneBase.VirtualCamera_CutSceneRemoveAllPriority(Single)",
    "cam_pan": BASE + "VirtualCamera_SetFollowObject(CameraGame+VirtualCameraTypeEnum,Object,Single)",
    "cam_lia": BASE + "VirtualCamera_SetFollowCharacter(CameraGame+VirtualCameraTypeEnum,EntityManagement_Characters+CharactersNameEnum,Single)",
    "cam_jump": BASE + "VirtualCamera_TeleportToFollowPosition(CameraGame+VirtualCameraTypeEnum)",
    "bark": BASE + "MainChar_SetBark(EntityManagement_Characters+CharactersNameEnum,String,Int32,Boolean,Single,Boolean,Boolean)",
    "icon": BASE + "MainChar_SetPopupIcon(EntityManagement_Characters+CharactersNameEnum,Int32,Boolean,Single,Boolean,Boolean)",
    "icon_off": BASE + "MainChar_HidePopupIcons(EntityManagement_Characters+CharactersNameEnum,Boolean)",
}

# character numbers (EntityManagement_Characters.CharactersNameEnum) of the people with pop-ups
CAST_ID = {"Marta": 10, "Teo": 11, "Pina": 12, "Dario": 13, "Ugo": 16, "Giulia": 17, "Sandro": 18, "Elena": 19, "Piero": 20}
TALK_ICON = 0  # the pop-up template's first icon: the speech dots
BARK_LIFE = 4.5

# progress variables
SCORE, KIND, PROGRAMME, MARTA, TEO, RUDE, PROMISES, UNLOCKED, AGREES = 11, 100, 101, 102, 103, 104, 105, 106, 107
# whether Lia has already met Marta, and Bruno: a second visit has lines of its own
MET_MARTA, MET_BRUNO = 108, 109
ADD, SUB, MUL = 1, 2, 3
GREATER, GREATEREQUAL = 5, 7


def b(v):
    return "true" if v else "false"


def call(key, args, objs=None):
    c = {"HandlerKey": K[key], "ArgValues": [str(a) for a in args]}
    if objs is not None:
        c["Objects"] = objs
    return c


def tev(main, cond=None, alt=None):
    """A timeline event; commands are inherited by cutscenes, so the base methods are searched."""
    return {"ShowBaseMethods": True, "MethodConfigurations": [cond, main, alt]}


def sev(main, objs=None, cond=None, alt=None):
    """An event of a scene event list: object arguments go in the exposed-reference table by slot."""
    slots = [cond, main, alt]
    infos = []
    for slot, paths in zip(slots, objs or [None, None, None]):
        infos.append({"InfoList": [{"ArgIndex": i, "Object": p} for i, p in enumerate(paths or []) if p]})
    configs = [dict(s) if s else {"HandlerKey": ""} for s in slots]
    for c in configs:
        c.pop("Objects", None)
    return {"ShowBaseMethods": True, "MethodConfigurations": configs, "ObjectExposedReferenceManager": {"methodsExposedInfo": infos}}


def talk(title, block=True, ui=0):
    return call("talk", [title, 0, ui, b(block)])


def phone(title, block=True, resume=0):
    """A conversation in the phone chat (presentation 2); `resume` earlier messages are shown again first."""
    return call("talk_phone", [title, 0, 2, 0, 0, 0, resume, b(block)])


def set_bool(var, value):
    return call("set_bool", [var, b(value), "true"])


def op(var, operator, value):
    return call("op_num", [var, operator, value, "true"])


def is_bool(var):
    return call("is_bool", [var])


def active(path, on):
    return call("active", ["", b(on)], [path])


# ---------------------------------------------------------------- anchors

# the game camera stands this far in front of the characters' plane (the zones' zoom)
CAMERA_DISTANCE = 12.4


def anchor(name, pos, kind, icon, settings, stand=(0.0, 0.0), reach="Indifferent", btn_y=3.2, active_=True,
           proximity=True, depth=-1.0):
    """An anchor with its button at btn_y; depth puts the button on the plane of what it belongs to (a house front
    at z 3), so it stays over it at every camera position, and grows with the distance to look the same size."""
    scale = round(0.01 * (CAMERA_DISTANCE + depth) / (CAMERA_DISTANCE - 1.0), 5)
    comp = {"type": kind, "Btn_Interact": f"./Canvas/{name} button", "Icon": f"./Canvas/{name} button/Icon",
            "InteractInputMode": "Click",
            "InteractCharacterMode": "NeedCharacterProximity" if proximity else "NoProximity",
            "MainPoint": "./Stand", "MainPointReachDir": reach}
    comp.update(settings)
    o = {"name": name, "position": [pos[0], pos[1], 0],
         "components": [comp, {"type": "CanvasGroup"},
                        {"type": "ClipPlayer", "Clips": ["animations/anchors/Transition_Anchor_ClickSpring.clip.json"]}],
         "children": [
             {"name": "Canvas", "position": [0, btn_y, depth], "scale": [scale, scale, 1],
              "components": [{"type": "RectTransform", "SizeDelta": [110, 110]},
                             {"type": "Canvas", "RenderMode": "World", "SortingOrder": -10}],
              "children": [{"name": f"{name} button",
                            "components": [{"type": "RectTransform", "SizeDelta": [110, 110]},
                                           {"type": "Image", "Sprite": "art/anchors/button.png"},
                                           {"type": "Button", "DisabledColor": "#b0b0b0"}, {"type": "CanvasGroup"}],
                            "children": [{"name": "Icon", "components": [
                                {"type": "RectTransform", "SizeDelta": [80, 80]},
                                {"type": "Image", "Sprite": f"art/anchors/{icon}.png", "RaycastTarget": False}]}]}]},
             {"name": "Stand", "position": [stand[0], stand[1], 0]},
         ]}
    if not active_:
        o["active"] = False
    return o


def door(name, pos, target, stand=(0.0, 0.0), reach="Indifferent", active_=True, depth=-1.0):
    return anchor(name, pos, "AnchorPoint_ZonePortal", "door",
                  {"TargetZonePortal": ZONES_PATH + target,
                   "Events_OnInteract": {"Events": [sev(call("sfx", ["Door", 0, 0.8]))]}},
                  stand, reach, 3.4, active_, depth=depth)


def examine(name, pos, title, stand=(0.0, 0.0), reach="Indifferent", extra=None, btn_y=2.2, active_=True, depth=-1.0):
    events = [sev(x) for x in (extra or [])] + [sev(talk(title, False))]
    return anchor(name, pos, "AnchorPoint_Examine", "examine", {"Events_OnInteract": {"Events": events}},
                  stand, reach, btn_y, active_, depth=depth)


def person(name, pos, cutscene, stand, reach, btn_y=3.4, who=None):
    """Talking to someone runs their cutscene: their conversations and the progress they change.

    While this anchor is on, its person has something new to say: the talk icon shows over them until Lia talks."""
    ev = sev(call("exec_cut", ["", ""]), [None, [CUTS_PATH + cutscene], None])
    who = who or name
    return anchor(name, pos, "AnchorPointInteractible", "talk",
                  {"Events_OnInteract": {"Events": [icon_off(who), ev]}, "Events_OnEnable": {"Events": [icon_on(who)]}},
                  stand, reach, btn_y)


def icon_on(who):
    return sev(call("icon", [CAST_ID[who], TALK_ICON, "true", 0, "false", "false"]))


def icon_off(who):
    return sev(call("icon_off", [CAST_ID[who], "false"]))


def crowd_barks(name):
    """Children of a passer-by: a trigger round them that says their line when Lia walks by, and an invisible
    button over their body that says it when they are clicked."""
    bark = sev(call("bark", [CAST_ID[name], f"ACT1/Barks/{name}", 1, "true", BARK_LIFE, "true", "false"]))
    # the anchor comes first: its events look for their command on the object's first component
    passing = {"name": "Bark when passed", "components": [
        {"type": "AnchorPoint_CollisionTrigger", "InteractInputMode": "None", "CharactersFiltering": ["CURRENT"],
         "Events_OnInteract": {"Events": [bark]}},
        {"type": "BoxCollider2D", "Size": [2.4, 2], "Offset": [0, 1], "IsTrigger": True}]}
    tap = {"name": "Bark when clicked", "components": [
        {"type": "AnchorPointInteractible", "Btn_Interact": f"./Canvas/{name} body", "InteractInputMode": "Click",
         "InteractCharacterMode": "NoProximity", "Events_OnInteract": {"Events": [bark]}}],
        "children": [{"name": "Canvas", "position": [0, 1.15, -0.2], "scale": [0.01, 0.01, 1],
                      "components": [{"type": "RectTransform", "SizeDelta": [90, 230]},
                                     {"type": "Canvas", "RenderMode": "World", "SortingOrder": -20}],
                      "children": [{"name": f"{name} body", "components": [
                          {"type": "RectTransform", "SizeDelta": [90, 230]}, {"type": "UiGraphicBlank"}, {"type": "Button"}]}]}]}
    return [passing, tap]


def chat(name, pos, title, stand, reach, btn_y=3.4, active_=True):
    return anchor(name, pos, "AnchorPoint_Conversation", "talk", {"ConversationName": title},
                  stand, reach, btn_y, active_)


def trigger(name, x, cutscene):
    """Runs a cutscene each time its zone starts (its object is switched on with the zone)."""
    return {"name": name, "position": [x, 0, 0], "components": [
        {"type": "AnchorPoint", "Events_OnEnable": {"Events": [
            sev(call("exec_cut", ["", ""]), [None, [CUTS_PATH + cutscene], None])]}}]}


def plain_anchor(name, x, y=0.0):
    """A point a zone travel or a walk can go to."""
    return {"name": name, "position": [x, y, 0], "components": [{"type": "AnchorPoint"}]}


def piazza():
    return {"music": 0.7, "anchors": {
        # the doors and shutters are drawn on the house fronts at z 3: their buttons sit on that plane
        "HomeDoor": door("HomeDoor", (2.5, 0), "Apartment/Anchors/Door", depth=3.0),
        "CafeDoor": door("CafeDoor", (-5.6, 0), "Cafe/Anchors/Door", depth=3.0),
        # Lia looks at the shutters from beside Dario, not from inside him
        "TheatreDoor": examine("TheatreDoor", (13, 0), "ACT1/Examine/TheatreDoor", (2.0, 0), "Left", btn_y=3.6, depth=3.0),
        # the wooden stage door is the right-hand arch of the theatre's front
        "StageDoor": door("StageDoor", (16.4, 0), "Theatre/Anchors/Door", active_=False, depth=3.0),
        "Dario": person("Dario", (11.4, 0), "Dario", (-1.3, 0), "Right"),
        "DarioAgain": chat("DarioAgain", (11.4, 0), "ACT1/Dario/Again", (-1.3, 0), "Right", active_=False),
        "Opening": trigger("Opening", -16, "Opening"),
    }}


def apartment():
    return {"music": 0.4, "anchors": {
        "Door": door("Door", (-6.5, 0), "Piazza/Anchors/HomeDoor"),
        "ProgrammeBox": examine("ProgrammeBox", (4.0, 0), "ACT1/Examine/ProgrammeBox", (-1.0, 0), "Right",
                                [set_bool(PROGRAMME, True)], btn_y=2.6),
        # Lia stands beside what she looks at, so its button stays clear of her face and Pina stays in view
        "Window": examine("Window", (-0.9, 0), "ACT1/Examine/Window", (-2.0, 0), "Right", btn_y=2.3),
        # Mum writes again when Lia finds her charger: the phone opens on the chat so far
        "PhoneCharger": anchor("PhoneCharger", (0.7, 0), "AnchorPoint_Examine", "examine",
                               {"Events_OnInteract": {"Events": [sev(phone("ACT1/Mamma/Later", False, resume=4))]}},
                               (-1.4, 0), "Right", 2.2, True),
        "Pina": person("Pina", (0.5, 1.5), "Pina", (-2.6, -1.5), "Right", btn_y=2.9),
        "PinaAgain": chat("PinaAgain", (0.5, 1.5), "ACT1/Pina/Again", (-2.6, -1.5), "Right", 2.9, active_=False),
    }}


def cafe():
    return {"music": 0.5, "anchors": {
        "Door": door("Door", (-6.6, 0), "Piazza/Anchors/CafeDoor"),
        # Lia stands past the counter's end, in front of it, not behind it beside Marta
        "Marta": person("Marta", (-3.2, 0), "Marta", (3.4, 0), "Left"),
        "MartaAgain": chat("MartaAgain", (-3.2, 0), "ACT1/Marta/Again", (3.4, 0), "Left", active_=False),
        "Teo": chat("Teo", (5.6, 0), "ACT1/Teo/Phone", (-1.4, 0), "Right"),
        "TeoAsk": {**person("TeoAsk", (5.6, 0), "Teo", (-1.4, 0), "Right", who="Teo"), "active": False},
        "TeoDone": chat("TeoDone", (5.6, 0), "ACT1/Teo/Done", (-1.4, 0), "Right", active_=False),
        "Franco": chat("Franco", (1.8, 0), "ACT1/Barks/Franco", (-1.2, 0), "Right"),
    }}


def theatre():
    return {"music": 0.3, "anchors": {
        "Door": door("Door", (-7, 0), "Piazza/Anchors/StageDoor"),
        "Entrance": trigger("Entrance", -6.5, "Bruno"),
        "Bruno": plain_anchor("Bruno", 3.2, 1.5),
        "Curtain": plain_anchor("Curtain", 0, 3),
    }}


WIRING = {"Piazza": piazza, "Apartment": apartment, "Cafe": cafe, "Theatre": theatre}


def wire_anchors(points, wired):
    """Replaces the named empty points by their anchors and adds the anchors that have no point yet."""
    out = []
    for p in points:
        out.append(wired.pop(p["name"], p))
    return out + list(wired.values())


def camera_settings(width):
    """The view is about 16 units wide with the feet about 2.8 below its centre; the square scrolls, rooms do not."""
    half = 24 if width > 40 else 8
    return {"name": "CameraSettings", "components": [
        {"type": "CameraSettings", "Confines": "./Confines", "BackgroundColor": "#101018", "Zoom": 12.4, "MinZoom": 4,
         "ScreenXY": [0.5, 0.81], "DefaultBlendTime": 2}],
        "children": [{"name": "Confines", "components": [
            {"type": "PolygonCollider2D", "Points": [[-half, -1.7], [half, -1.7], [half, 7.3], [-half, 7.3]]}]}]}


# ---------------------------------------------------------------- cutscenes

def cutscene(name, cameras=0, zoom=8.0, screen_y=0.72):
    cams = [{"name": f"Camera {i}", "components": [
        {"type": "VirtualCamera"}, {"type": "CameraFraming", "Distance": zoom, "ScreenPosition": [0.5, screen_y], "Damping": [0.6, 0.6, 0.6]},
        {"type": "GameVirtualCamera"}],
        "children": [{"name": "Settings", "components": [
            {"type": "CameraSettings", "BackgroundColor": "#101018", "Zoom": zoom, "MinZoom": 4, "ScreenXY": [0.5, screen_y],
             "DefaultBlendTime": 3}]}]} for i in range(cameras)]
    comp = {"type": "CutSceneBase", "Director": CUTS_PATH + name}
    if cameras:
        comp["VirtualCameras"] = [f"./Camera {i}" for i in range(cameras)]
    o = {"name": name, "components": [comp, {"type": "Director", "TimelineFile": f"timelines/act1/{name.lower()}.timeline.json"}]}
    if cams:
        o["children"] = cams
    return o


def cutscenes():
    return [cutscene("Opening"), cutscene("Dario"), cutscene("Marta"), cutscene("Teo"), cutscene("Pina"),
            cutscene("Bruno", 1)]


class Timeline:
    """Clips of one event track, one after another; a blocking command pauses the time until it is done."""

    def __init__(self, name):
        self.name = name
        self.clips = []
        self.t = 0.1

    def at(self, name, *events, t=None):
        if t is not None:
            self.t = t
        n = len(self.clips) + 1
        self.clips.append({"id": f"{zlib.crc32(self.name.encode()):08x}-0000-4000-8000-{n:012d}", "name": name,
                           "start": round(self.t, 3), "duration": 0.05, "data": {"Events": list(events)}})
        self.t += 0.1
        return round(self.t - 0.1, 3)

    def wait(self, seconds):
        self.t += seconds

    def json(self):
        return {"duration": round(self.t + 0.1, 3),
                "tracks": [{"name": self.name, "kind": "events", "binding": "./", "clips": self.clips}]}


def block_input():
    return tev(call("block", ["", 0, "true", "true", "false"], [""]))


def choice_bridge(tl, title, flag, second_value, start=None, scored=True):
    """Plays an answer menu (or what start gives, such as a phone chat) and writes which answer was taken
    into a progress flag: second_value for the second. Each answer moves the choice score (the first
    down one, the second up one); a choice between two kind answers is not scored, so its step is taken back."""
    tl.at("Answer " + title, tev(start or talk(title)))
    second = call("answer", [title, 2])
    tl.at("Keep the answer", tev(set_bool(flag, second_value), second, set_bool(flag, not second_value)),
          *([] if scored else [tev(op(SCORE, SUB, 1), second, op(SCORE, ADD, 1))]))


def own(main):
    """An event calling a method of the cutscene itself (not an inherited command)."""
    return {"MethodConfigurations": [None, main, None]}


def back_to_lia(blend):
    """The game camera follows the player's character again (camera type 2: the default camera)."""
    return [own(call("cam_back", [blend])), tev(call("cam_lia", [2, 1, 0])), tev(call("cam_jump", [2]))]


def finish(tl):
    tl.at("Finish", own(call("finish", [])))


def zone(path):
    return REL + path


def opening():
    tl = Timeline("Opening")
    tl.at("The bus at the stop", tev(active(zone("Piazza/Anchors/Opening"), False)), block_input(),
          tev(active(zone("Piazza/Planes/Backdrop/Bus"), True)),
          tev(call("cam_pan", [2, "", 0], [zone("Piazza/Anchors/BusStop")])), tev(call("cam_jump", [2])))
    # the act's first fade-in lasts a second: the pan starts when it is over
    tl.wait(1.3)
    tl.at("Pan to the theatre", tev(call("cam_pan", [2, "", 5], [zone("Piazza/Anchors/TheatreSign")])))
    tl.wait(5.5)
    tl.at("Fade", tev(call("fade_out", [1, "true"])))
    tl.at("Back to Lia", tev(active(zone("Piazza/Planes/Backdrop/Bus"), False)), *back_to_lia(0),
          tev(call("fade_in", [1.5, "false"])))
    tl.wait(1.6)
    # captions over the square: why Lia is here and where to begin
    tl.at("Why Lia is here", tev(talk("ACT1/Opening/Why", ui=1)))
    # Mum's chat: her two messages, then Lia's typed reply (the kind one is the second answer)
    tl.at("Mum writes", tev(phone("ACT1/Mamma/Chat")))
    choice_bridge(tl, "ACT1/Mamma/Reply", KIND, True, start=phone("ACT1/Mamma/Reply", resume=2))
    finish(tl)
    return tl


def dario():
    tl = Timeline("Dario")
    tl.at("Dario speaks", tev(talk("ACT1/Dario/Door")))
    choice_bridge(tl, "ACT1/Dario/Choice", RUDE, False)
    tl.at("Dario answers", tev(talk("ACT1/Dario/Curt"), is_bool(RUDE), talk("ACT1/Dario/Polite")))
    tl.at("Dario waits", tev(active(zone("Piazza/Anchors/Dario"), False)), tev(active(zone("Piazza/Anchors/DarioAgain"), True)))
    finish(tl)
    return tl


def marta():
    tl = Timeline("Marta")
    tl.at("Marta greets", tev(talk("ACT1/Marta/Back"), is_bool(MET_MARTA), talk("ACT1/Marta/Cafe")))
    tl.at("Marta has met Lia", tev(set_bool(MET_MARTA, True)))
    found = 2.0
    tl.at("Programme?", tev(call("goto_time", [found, "false"]), is_bool(PROGRAMME), talk("ACT1/Marta/Sceptical")))
    finish(tl)
    tl.at("The programme", tev(talk("ACT1/Marta/Programme")), t=found)
    tl.at("Marta is in", tev(set_bool(MARTA, True)), tev(op(PROMISES, ADD, 1)))
    # thanking her and asking about Teo are both kind: the choice does not move the score
    choice_bridge(tl, "ACT1/Marta/TeoChoice", TEO, True, scored=False)
    tl.at("Teo's promise", tev(op(PROMISES, ADD, 1), is_bool(TEO)))
    tl.at("Marta answers", tev(talk("ACT1/Marta/Teo"), is_bool(TEO), talk("ACT1/Marta/Thanks")))
    tl.at("Marta and Teo wait", tev(active(zone("Cafe/Anchors/Marta"), False)), tev(active(zone("Cafe/Anchors/MartaAgain"), True)),
          tev(active(zone("Cafe/Anchors/Teo"), False)),
          tev(active(zone("Cafe/Anchors/TeoDone"), True), is_bool(TEO), active(zone("Cafe/Anchors/TeoAsk"), True)))
    finish(tl)
    return tl


def teo():
    tl = Timeline("Teo")
    tl.at("Lia asks Teo", tev(talk("ACT1/Teo/Ask")))
    tl.at("Teo's promise", tev(set_bool(TEO, True)), tev(op(PROMISES, ADD, 1)),
          tev(active(zone("Cafe/Anchors/TeoAsk"), False)), tev(active(zone("Cafe/Anchors/TeoDone"), True)))
    finish(tl)
    return tl


def pina():
    tl = Timeline("Pina")
    tl.at("Pina at the window", tev(talk("ACT1/Pina/Window")))
    tl.at("Pina's promise and the key", tev(op(PROMISES, ADD, 1)), tev(set_bool(UNLOCKED, True)),
          tev(active(zone("Apartment/Anchors/Pina"), False)), tev(active(zone("Apartment/Anchors/PinaAgain"), True)),
          tev(active(zone("Piazza/Anchors/TheatreDoor"), False)), tev(active(zone("Piazza/Anchors/StageDoor"), True)))
    finish(tl)
    return tl


def bruno():
    tl = Timeline("Bruno")
    # the work light stays off until Bruno agrees, on every visit
    tl.at("Dark stalls", block_input(), tev(active(zone("Theatre/Planes/Backdrop/Work light"), False)),
          tev(call("cam_follow", ["", "", 0], ["./Camera 0", zone("Theatre/Anchors/Bruno")])))
    # the travel's fade-in lasts a second; then the camera pushes in on Bruno
    tl.wait(1.2)
    tl.at("Push in", own(call("cam_prio", [0, 3])))
    tl.wait(3.2)
    tl.at("Bruno speaks", tev(talk("ACT1/Bruno/Back"), is_bool(MET_BRUNO), talk("ACT1/Bruno/Stalls")))
    tl.at("Bruno has met Lia", tev(set_bool(MET_BRUNO, True)))
    tl.at("Marta?", tev(talk("ACT1/Bruno/Marta"), is_bool(MARTA), talk("ACT1/Bruno/Nobody")))
    tl.at("Lights?", tev(talk("ACT1/Bruno/Teo"), is_bool(TEO), talk("ACT1/Bruno/NoLights")))
    tl.at("Dario?", tev(talk("ACT1/Bruno/Dario"), is_bool(RUDE)))
    tl.at("Enough?", tev(set_bool(AGREES, True), call("is_num", [PROMISES, GREATEREQUAL, 2])))
    ending = 12.0
    tl.at("Bruno decides", tev(talk("ACT1/Bruno/Agrees"), is_bool(AGREES), talk("ACT1/Bruno/NotEnough")))
    tl.at("Stay or go", tev(call("goto_time", [ending, "false"]), is_bool(AGREES),
                            call("interact", [""], [zone("Theatre/Anchors/Door")])))
    # not reached when the act ends: the jump above skips these clips
    tl.at("Back to the square's camera", *back_to_lia(0))
    finish(tl)
    tl.at("Lights down", tev(call("fade_out", [0.8, "true"])), t=ending)
    tl.at("Work lights up", tev(active(zone("Theatre/Planes/Backdrop/Work light"), True)), tev(call("fade_in", [2.5, "false"])))
    tl.wait(2.6)
    tl.at("The curtain", tev(active(zone("Theatre/Planes/Backdrop/Curtain gap"), True)),
          tev(call("cam_follow", ["", "", 2], ["./Camera 0", zone("Theatre/Anchors/Curtain")])))
    tl.wait(2.2)
    tl.at("Dust in the light", tev(talk("ACT1/Ending")))
    tl.at("Curtain", tev(call("fade_out", [2, "true"])))
    tl.at("Act completed", tev(call("completed", [])), tev(call("finished", [])))
    return tl


def write_timelines():
    folder = os.path.join(ROOT, "content/timelines/act1")
    os.makedirs(folder, exist_ok=True)
    for make in (opening, dario, marta, teo, pina, bruno):
        tl = make()
        with open(os.path.join(folder, tl.name.lower() + ".timeline.json"), "w", encoding="utf-8") as f:
            json.dump(tl.json(), f, ensure_ascii=False, indent=1)
            f.write("\n")
