#!/usr/bin/env python3
"""Writes content/scenes/act1.scene.json and the preview scene content/scenes/act1-preview.scene.json.

Run from the repository root: python3 tools/art/act1/make_scene.py [piazza|apartment|cafe|theatre|cast] [camera-x]
The optional arguments choose what the preview shows (default: the piazza at x 0).
The act scene holds one section, "Portobello", with the zones Piazza, Apartment, Cafe and Theatre (the stalls). Each
zone's art sits at its own depth; the floor where characters walk is z 0 with the feet at y 0.
Anchors are empty named objects under each zone's "Anchors" for doors, objects and people.
"""
import copy
import json
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
ART = "art/act1/"


def sprite(name, image, pos, scale=1.0, layer=None, order=0, pivot=(0.5, 0.0), color=None):
    comp = {"type": "SpriteRenderer", "Sprite": {"Image": ART + image + ".png", "Pivot": list(pivot)}, "SortingOrder": order}
    if layer:
        comp["SortingLayer"] = layer
    if color:
        comp["Color"] = color
    return {"name": name, "position": list(pos), "scale": [scale, scale, 1], "components": [comp]}


def group(name, children, pos=None):
    o = {"name": name, "children": children}
    if pos:
        o["position"] = list(pos)
    return o


def point(name, x, y=0.0):
    return {"name": name, "position": [x, y, 0]}


def character_template():
    with open(os.path.join(ROOT, "content/scenes/characters-sandbox.scene.json"), encoding="utf-8") as f:
        scene = json.load(f)
    lia = next(o for o in scene["objects"] if o["name"] == "Lia")
    return lia


TEMPLATE = character_template()


CROWD = {"Ugo", "Giulia", "Sandro", "Elena", "Piero"}


def character(name, rig, skin, x, y=0.0, z=0.0, order=10, scale=1.0, layer=None, face_left=False):
    o = copy.deepcopy(TEMPLATE)
    o["name"] = name
    o["position"] = [x, y, z]
    if scale != 1.0:
        o["scale"] = [scale, scale, 1]
    o.pop("layer", None)
    for c in o["components"]:
        if c["type"] == "RigAnimator":
            c["Rig"] = f"rigs/{rig}.rig.json"
            c["Skin"] = skin
            c["Animation"] = "idle"
            if face_left:
                c["FlipX"] = True
        elif c["type"] == "RigRenderer":
            c["SortingOrder"] = order
            if layer:
                c["SortingLayer"] = layer
        elif c["type"] == "Character":
            c["NameFromEnum"] = name
            if name in CROWD:
                c["MoveSpeedMin"] = 0.025
    # walking to things: every character takes AI commands; the square's passers-by wander
    at = next(i for i, c in enumerate(o["components"]) if c["type"] == "Character")
    ai = {"type": "AICharacter_Crowd", "CurrentWalkableAreaIndex": 0, "OnEnabled_MoveImmediatelyForTime": 1} if name in CROWD else {"type": "AICharacter"}
    o["components"][at:at] = [{"type": "NavigationSystem"}, ai]
    if name in CROWD:
        o["children"] = o.get("children", []) + crowd_barks(name)
    return o


def plain_character(name, rig, skin, x, y=0.0, z=0.0, order=10, scale=1.0, layer=None, face_left=False, super_prop=None):
    """The preview needs no game: only the rig, so it opens without the game's managers."""
    r = {"type": "RigRenderer", "SortingOrder": order}
    if layer:
        r["SortingLayer"] = layer
    o = {"name": name, "position": [x, y, z], "components": [
        {"type": "RigAnimator", "Rig": f"rigs/{rig}.rig.json", "Skin": skin, "Animation": "idle", "FlipX": face_left}, r]}
    if scale != 1.0:
        o["scale"] = [scale, scale, 1]
    return o


def ground(width, x=0.0):
    return {"name": "Ground", "position": [x, -1, 0], "components": [{"type": "BoxCollider2D", "Size": [width, 2]}]}


# Characters per zone: name, rig, skin, x, extra placement, zone set-up extras
CAST = {
    "Piazza": [
        dict(name="Dario", rig="bruno", skin="dario", x=12.5, z=0.4, order=8, face_left=True),
        dict(name="Ugo", rig="bruno", skin="ugo", x=-19, z=0.6, order=6),
        dict(name="Giulia", rig="lia", skin="giulia", x=-9, z=0.8, order=5, face_left=True),
        dict(name="Sandro", rig="bruno", skin="sandro", x=5.5, z=0.5, order=7),
        dict(name="Elena", rig="lia", skin="elena", x=20.5, z=0.7, order=6, face_left=True),
        dict(name="Piero", rig="lia", skin="piero", x=-2.5, z=0.3, order=9, scale=0.72),
    ],
    "Apartment": [
        # Pina leans out of her window across the street: drawn between that house and its lower wall
        dict(name="Pina", rig="bruno", skin="pina", x=0.9, y=-0.3, z=7.9, order=3, layer="Background", face_left=True),
    ],
    "Cafe": [
        dict(name="Marta", rig="lia", skin="marta", x=-3.2, z=2.0, order=2, face_left=False),
        dict(name="Teo", rig="lia", skin="teo", x=5.6, z=0.3, order=9, face_left=True, super_state="Phone"),
        dict(name="Franco", rig="bruno", skin="franco", x=1.8, z=1.2, order=4, face_left=True),
    ],
    "Theatre": [
        dict(name="Bruno", rig="bruno", skin="work", x=3.2, z=0.6, order=8, face_left=True),
    ],
}


def piazza_art():
    bg = [
        sprite("Sky", "piazza_sky", (0, 10, 60), 12, "Sky", 0, (0.5, 0.5)),
        sprite("Coast", "piazza_coast", (0, -12.8, 40), 7, "Background", 0),
        sprite("Harbour", "piazza_harbour", (-8, -3, 12), 2.2, "Background", 1),
        sprite("Seafront", "piazza_seafront", (-18.7, 0.3, 2.5), 1.1, "Background", 3),
        sprite("Cafe front", "piazza_cafe", (-6, 0.3, 3), 1.0, "Background", 2),
        sprite("Home front", "piazza_home", (2.5, 0.3, 3), 1.0, "Background", 2),
        sprite("Theatre front", "piazza_theatre", (13, 0.3, 3), 0.8, "Background", 2),
        sprite("Corner house", "piazza_corner", (24, 0.3, 3), 1.0, "Background", 2),
    ]
    # The cobbles come in two halves that meet at x 0.
    floor = [sprite("Cobbles west", "piazza_ground_left", (0, -7.4, 1.5), 1.2, None, 0, (1.0, 0.0)),
             sprite("Cobbles east", "piazza_ground_right", (0, -7.4, 1.5), 1.2, None, 0, (0.0, 0.0))]
    # the coast bus of the opening scene, at the stop; the opening's timeline shows it and drives it off
    coach = sprite("Bus", "bus", (-13.5, 0.1, 1.2), 0.8, None, 1)
    coach["active"] = False
    floor.append(coach)
    for i, (x, y, sc) in enumerate([(-20, 11, 3.2), (-6, 13, 2.4), (9, 12, 2.8)]):
        bg.append({"name": f"Gull {i + 1}", "position": [x, y, 20], "scale": [sc, sc, 1],
                   "components": [{"type": "SpriteRenderer", "Sprite": "art/sandbox/bird.png", "SortingLayer": "Background", "SortingOrder": 0}]})
    front = [
        sprite("Lamp left", "lamp_post", (-10.5, -2.5, -3), 0.8, "Foreground", 0),
        sprite("Flower pot", "flower_pot", (-17.5, -2.6, -2.5), 0.6, "Foreground", 1),
        sprite("Bench", "bench", (1.5, -1.6, -2), 0.9, "Foreground", 0),
        sprite("Lamp right", "lamp_post", (8, -2.5, -3), 0.8, "Foreground", 0),
        sprite("Lamp far right", "lamp_post", (21, -2.5, -3), 0.8, "Foreground", 0),
    ]
    anchors = [point("TheatreDoor", 13), point("HomeDoor", 2.5), point("CafeDoor", -5.6), point("BusStop", -15.3),
               point("Dario", 11.4), point("TheatreSign", 13, 3)]
    starts = [point("Start", -16), point("FromApartment", 2.5), point("FromCafe", -5.6)]
    # the passers-by pick random points inside this box (x -22 to 22, on the ground)
    walk = {"name": "CrowdArea", "position": [0, 0.5, 0],
            "components": [{"type": "BoxCollider2D", "Size": [44, 1]}, {"type": "AiWalkableArea"}],
            "children": [point("Left", -22, -0.5), point("Right", 22, -0.5)]}
    return bg, floor, front, anchors, starts, walk, 56


def apartment_art():
    bg = [
        sprite("Across the street", "apt_outside", (0.78, 2.85, 8), 1.2, "Background", 1, (0.5, 0.5)),
        sprite("Wall below Pina", "apt_outside_sill", (0.78, 1.35, 7.8), 1.2, "Background", 4, (0.5, 1.0)),
        sprite("Room wall", "apt_wall", (0, -1.2, 1), 1.1, "Background", 6),
    ]
    floor = [
        sprite("Floorboards", "apt_floor", (0, 0.8, 0.9), 1.0, None, 0, (0.5, 1.0)),
        sprite("Furniture", "apt_furniture", (0, 0.3, 0.8), 0.55, None, 1),
        sprite("Programme box", "apt_box", (4.0, 1.84, 0.8), 0.55, None, 2),
        sprite("Phone charger", "apt_charger", (0.7, 0.85, 0.8), 0.5, None, 2, (0.5, 1.0)),
    ]
    front = [
        sprite("Curtain", "apt_curtain", (-6.6, -2, -2.5), 0.9, "Foreground", 0),
        sprite("Chair", "apt_chair", (5.5, -2.2, -2.5), 0.5, "Foreground", 0),
    ]
    anchors = [point("Door", -6.5), point("ProgrammeBox", 4.0), point("Window", 0.5), point("PhoneCharger", 0.7),
               point("Pina", 0.9, 1.5)]
    starts = [point("Start", -5.5), point("FromPiazza", -6.5)]
    return bg, floor, front, anchors, starts, None, 24


def cafe_art():
    bg = [sprite("Back wall", "cafe_back", (0, -0.6, 4), 1.2, "Background", 0)]
    floor = [
        sprite("Tiles", "cafe_floor", (0, 0.6, 1), 1.0, None, 0, (0.5, 1.0)),
        sprite("Counter", "cafe_counter", (-3, -0.4, 1.5), 0.45, None, 3),
        sprite("Corner table", "cafe_table", (5.2, -0.4, -0.3), 0.38, None, 12),
    ]
    front = [sprite("Palm and chair", "cafe_front", (-8.6, -3, -3), 0.9, "Foreground", 0)]
    anchors = [point("Door", -7.5), point("Marta", -3.2), point("Teo", 5.6), point("Counter", -1.5), point("Franco", 1.8), point("Poster", 6, 4)]
    starts = [point("Start", -6.5), point("FromPiazza", -7.5)]
    return bg, floor, front, anchors, starts, None, 26


def theatre_art():
    bg = [
        sprite("Stage", "stalls_stage", (0, -1.14, 8), 1.6, "Background", 0),
        sprite("Work light", "work_light", (-2, 12, 6), 1.2, "Background", 3, (0.5, 1.0)),
        sprite("Rows", "stalls_rows", (0, -1, 3), 1.0, "Background", 4),
    ]
    bg[1]["active"] = False
    gap = sprite("Curtain gap", "curtain_gap", (0, 1.1, 7.9), 1.6, "Background", 2)
    gap["active"] = False
    bg.insert(1, gap)
    floor = [sprite("Aisle", "stalls_floor", (0, 0.8, 1), 1.0, None, 0, (0.5, 1.0))]
    front = [sprite("Last row", "stalls_front", (0, -3.2, -2.5), 0.9, "Foreground", 0)]
    anchors = [point("Door", -7), point("Bruno", 3.2), point("Curtain", 0, 3), point("WorkLight", -2, 6)]
    starts = [point("Start", -6.5), point("FromPiazza", -7)]
    return bg, floor, front, anchors, starts, None, 24


from act1_wiring import WIRING, camera_settings, crowd_barks, cutscenes, wire_anchors, write_timelines  # noqa: E402

ZONES = [("Piazza", piazza_art), ("Apartment", apartment_art), ("Cafe", cafe_art), ("Theatre", theatre_art)]
LIA_START_SKIN = "travel"


def zone(name, art):
    bg, floor, front, anchors, starts, walk, width = art()
    people = [character(c["name"], c["rig"], c["skin"], c["x"], c.get("y", 0.0), c.get("z", 0.0), c["order"],
                        c.get("scale", 1.0), c.get("layer"), c.get("face_left", False)) for c in CAST[name]]
    # Lia is not set up by the zones: she arrives where the door she used leads
    configs = []
    for c in CAST[name]:
        conf = {"EntityObj": f"Level/Portobello/Zones/{name}/Planes/Characters/{c['name']}", "InitialActive": True,
                "DefaultSkin": c["skin"], "DefaultRigAnim": "idle", "DefaultRigAnimIsLooped": True,
                "RigOrderInLayer": c["order"],
                "DefaultStartPosition": f"Level/Portobello/Zones/{name}/Planes/Characters/{c['name']}"}
        if c.get("face_left"):
            conf["OverrideDirection"] = [-1, 0]
        if c.get("super_state"):
            conf["DefaultSuperState"] = c["super_state"]
        configs.append(conf)
    wired = WIRING[name]()
    children = [
        group("Starts", starts),
        group("Anchors", wire_anchors(anchors, wired["anchors"]) + ([walk] if walk else [])),
        ground(width),
        camera_settings(width),
        {"name": "Music", "components": [{"type": "ZoneMusic", "MusicName": "MeadowTheme", "FadeTime": 2, "Volume": wired.get("music", 0.6)}]},
        group("Planes", [
            {"name": "Backdrop", "components": [{"type": "ZonePlane", "PlaneType": "Generic"}], "children": bg + floor},
            {"name": "Characters", "components": [{"type": "ZonePlane", "PlaneType": "Characters"}], "children": people},
            {"name": "Front", "components": [{"type": "ZonePlane", "PlaneType": "Generic"}], "children": front},
        ]),
    ]
    return {"name": name, "components": [{"type": "Zone", "ZonePlanesContainer": "./Planes", "DefaultStartPoint": "./Starts/Start",
                                          "ZoneCameraSettings": "./CameraSettings",
                                          "EntitiesConfig": {"DefaultMainCharacter": 2, "Configs": configs}}],
            "children": children}


def act_scene():
    lia = character("Lia", "lia", LIA_START_SKIN, -16, order=10)
    level = {"name": "Level", "components": [{"type": "Level", "FadeInTime_Override": 1, "TitleConversationName": "ACT1/Title"}],
             "children": [
                 {"name": "Portobello", "components": [{"type": "Section", "ZonesContainer": "./Zones"}],
                  "children": [{"name": "Zones", "children": [zone(n, a) for n, a in ZONES]}]},
                 {"name": "Characters", "children": [lia]},
                 {"name": "Cutscenes", "children": cutscenes()},
             ]}
    return {"objects": [level]}


def cast_preview():
    """Every act 1 skin in a row with the portraits above them."""
    skins = [("lia", "travel"), ("lia", "everyday"), ("lia", "marta"), ("lia", "teo"), ("lia", "giulia"), ("lia", "elena"),
             ("lia", "piero"), ("bruno", "work"), ("bruno", "pina"), ("bruno", "dario"), ("bruno", "ugo"), ("bruno", "sandro"), ("bruno", "franco")]
    people = [plain_character(f"{skin}", rig, skin, -7.2 + i * 1.2, order=10) for i, (rig, skin) in enumerate(skins)]
    portraits = ["lia", "bruno", "marta", "teo", "pina", "dario", "nadia", "mamma"]
    pics = [{"name": n, "position": [-6.3 + i * 1.8, 4.2, 0], "scale": [0.45, 0.45, 1],
             "components": [{"type": "SpriteRenderer", "Sprite": {"Image": f"art/portraits/{n}.png"}}]} for i, n in enumerate(portraits)]
    cam = {"name": "Camera", "position": [0, 2.8, -10], "components": [{"type": "Camera", "FieldOfView": 48, "BackgroundColor": "#5a6a7a"}]}
    return {"objects": [cam] + pics + people}


def preview_scene(which, cam_x):
    if which == "cast":
        return cast_preview()
    name, art = {"piazza": ZONES[0], "apartment": ZONES[1], "cafe": ZONES[2], "theatre": ZONES[3]}[which]
    bg, floor, front, anchors, starts, walk, width = art()
    people = [plain_character(c["name"], c["rig"], c["skin"], c["x"], c.get("y", 0.0), c.get("z", 0.0), c["order"],
                              c.get("scale", 1.0), c.get("layer"), c.get("face_left", False)) for c in CAST[name]]
    if os.environ.get("BUS") == "on":
        for o in floor:
            o.pop("active", None)
    lia_x = {"piazza": -14.5, "apartment": -3, "cafe": -0.8, "theatre": -2.5}[which]
    if which == "theatre" and os.environ.get("LIGHTS") == "on":
        for o in bg:
            o.pop("active", None)
    people.append(plain_character("Lia", "lia", LIA_START_SKIN, lia_x, order=10))
    cam = {"name": "Camera", "position": [cam_x, 2.8, -10],
           "components": [{"type": "Camera", "FieldOfView": 48, "BackgroundColor": "#101018"}]}
    return {"objects": [cam, group(name, bg + floor + people + front)]}


def write(path, data):
    with open(os.path.join(ROOT, path), "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=1)
        f.write("\n")


if __name__ == "__main__":
    which = sys.argv[1] if len(sys.argv) > 1 else "piazza"
    cam_x = float(sys.argv[2]) if len(sys.argv) > 2 else 0.0
    write("content/scenes/act1.scene.json", act_scene())
    write_timelines()
    write("content/scenes/act1-preview.scene.json", preview_scene(which, cam_x))
