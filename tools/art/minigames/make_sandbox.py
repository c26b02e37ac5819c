#!/usr/bin/env python3
"""Writes content/scenes/minigames-sandbox.scene.json: a one-room act whose five buttons open the
examine scene in each of its three layouts, the wardrobe and the phone-delete scene.

Deterministic: run it again after changing it and commit both files.
    python3 tools/art/minigames/make_sandbox.py
"""
import json
import os

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", "..", ".."))
OUT = os.path.join(ROOT, "content", "scenes", "minigames-sandbox.scene.json")
ZONE = "Level/Section/Zones/Room"


def rect(size, pos=(0, 0), anchor=None):
    r = {"type": "RectTransform", "SizeDelta": list(size), "AnchoredPosition": list(pos)}
    if anchor is not None:
        r["AnchorMin"] = list(anchor)
        r["AnchorMax"] = list(anchor)
    return r


def stretch():
    return {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0]}


def image(sprite=None, color=None, hit=True):
    i = {"type": "Image"}
    if sprite:
        i["Sprite"] = sprite
    if color:
        i["Color"] = color
    if not hit:
        i["RaycastTarget"] = False
    return i


def label(text, size, color="#2b2d42", align="Left"):
    return {"type": "TextLabel", "Text": text, "FontSize": size, "Color": color, "Alignment": align,
            "VerticalAlignment": "Middle", "RaycastTarget": False}


def event(key, args, objects=None):
    """One event of an event list calling a command with stored argument texts."""
    config = {"HandlerKey": key, "ArgValues": args}
    refs = [{"InfoList": []}, {"InfoList": [{"ArgIndex": i, "Object": o} for i, o in (objects or [])]}, {"InfoList": []}]
    return {"ShowBaseMethods": True, "MethodConfigurations": [{"HandlerKey": ""}, config, {"HandlerKey": ""}],
            "ObjectExposedReferenceManager": {"methodsExposedInfo": refs}}


def anchor(name, x, icon, events, caption):
    """A button hanging over the room that runs its events when clicked, without walking there."""
    return {
        "name": name,
        "position": [x, -1.2, 0],
        "components": [
            {"type": "AnchorPointInteractible", "Btn_Interact": "./Canvas/Button", "Icon": "./Canvas/Button/Icon",
             "InteractInputMode": "Click", "InteractCharacterMode": "NoProximity",
             "Events_OnInteract": {"Events": events}},
            {"type": "CanvasGroup"},
            {"type": "ClipPlayer", "Clips": ["animations/anchors/Transition_Anchor_ClickSpring.clip.json"]},
        ],
        "children": [{
            "name": "Canvas",
            "position": [0, 1.6, -1],
            "scale": [0.008, 0.008, 1],
            "components": [rect((130, 130)), {"type": "Canvas", "RenderMode": "World", "SortingOrder": -10}],
            "children": [{
                "name": "Button",
                "components": [rect((130, 130)), image("art/anchors/button.png"), {"type": "Button", "DisabledColor": "#b0b0b0"}, {"type": "CanvasGroup"}],
                "children": [
                    {"name": "Icon", "components": [rect((90, 90)), image(icon, hit=False)]},
                    {"name": "Caption", "components": [rect((190, 60), (0, -105)), label(caption, 32, "#fff6e8", "Center")]},
                ],
            }],
        }],
    }


def examine(name, x, template, image_index, caption):
    key = "CommandsDispatching.CutScene_ExecuteExamine(CutSceneExamine+ExamineUITemplateEnum,Object,Int32,Boolean,Boolean)"
    return anchor(name, x, "art/anchors/examine.png", [event(key, [str(template), "", str(image_index), "false", "false"])], caption)


def run_cutscene(name, x, icon, cutscene, caption):
    key = "CommandsDispatching.CutScene_Execute(Object,Object)"
    return anchor(name, x, icon, [event(key, ["", ""], [(0, ZONE + "/" + cutscene)])], caption)


def garment(name, sprite, size, pos, extra=None):
    element = {"type": "GuiDragAndDropElementBase", "DragMode": "Move",
               "DragLimitsXLeftEnabled": True, "DragLimitsXRightEnabled": True,
               "DragLimitsYTopEnabled": True, "DragLimitsYBottomEnabled": True,
               "DragLocalLimitsTopLeft": [-520, -400], "DragLocalLimitsBottomRight": [520, 400]}
    element.update(extra or {})
    return {"name": name, "components": [rect(size, pos), image(sprite), {"type": "CanvasGroup"},
                                         {"type": "BoxCollider2D", "Size": [size[0] * 0.8, size[1] * 0.8]}, element]}


def wardrobe():
    return {
        "name": "Wardrobe",
        "components": [
            {"type": "CutSceneArmadio", "Director": ZONE + "/Wardrobe", "Collider_PenDrive": "./Canvas/Items/PenDrive",
             "ObjectsToMove": ["./Canvas/Items/Coat", "./Canvas/Items/Sweater", "./Canvas/Items/Scarf"]},
            {"type": "Director", "TimelineFile": "timelines/minigames/wardrobe.timeline.json"},
        ],
        "children": [{
            "name": "Canvas",
            "components": [{"type": "Canvas", "SortingOrder": 20}],
            "children": [
                {"name": "Shade", "components": [stretch(), image(color="#10101899")]},
                {"name": "Inside", "components": [rect((1100, 860)), image("art/minigames/wardrobe_inside.png", hit=False)]},
                {"name": "Items", "components": [stretch()], "children": [
                    {"name": "PenDrive", "components": [rect((260, 110), (0, -200)), image("art/minigames/pendrive.png", hit=False),
                                                        {"type": "PolygonCollider2D", "Points": [[-120, -45], [120, -45], [120, 45], [-120, 45]]}]},
                    garment("Coat", "art/minigames/coat.png", (340, 460), (-200, -60)),
                    garment("Sweater", "art/minigames/sweater.png", (360, 300), (160, -170), {"DragAlphaMode": "Set", "DragAlpha": 0.7}),
                    garment("Scarf", "art/minigames/scarf.png", (380, 220), (20, -230)),
                ]},
            ],
        }],
    }


def delete_item(name, text=None, size=(480, 110), pos=(0, 0)):
    children = [] if text is None else [{"name": "Text", "components": [rect((360, 90), (-40, 0)), label(text, 34)]}]
    return {"name": name, "components": [
        rect(size, pos), image("art/minigames/phone_row.png" if text else "art/minigames/phone_picture.png"),
        {"type": "Button"}, {"type": "CanvasGroup"},
        {"type": "ClipPlayer", "Clips": ["animations/minigames/phone_item_delete.clip.json"]},
        {"type": "MobileDeleteItem", "Btn_Main": "./"},
    ], "children": children}


def menu_button(name, text, pos):
    return {"name": name, "components": [rect((480, 110), pos), image("art/minigames/phone_row.png"), {"type": "Button"}],
            "children": [{"name": "Text", "components": [rect((360, 90), (-40, 0)), label(text, 40)]}]}


def phone():
    messages = ["See you at eight?", "Don't tell Marta!", "The key is under the pot", "Call me back"]
    return {
        "name": "Phone",
        "components": [
            {"type": "CutSceneMobileDelete", "Director": ZONE + "/Phone", "textMesh_Title": "./Canvas/Body/Title",
             "MainMenu": "./Canvas/Body/Menu", "Session_Messages": "./Canvas/Body/Messages", "Session_Images": "./Canvas/Body/Pictures",
             "Btn_MenuSessionMessages": "./Canvas/Body/Menu/Messages", "Btn_MenuSessionImages": "./Canvas/Body/Menu/Pictures",
             "Btn_Back": "./Canvas/Body/Back"},
            {"type": "Director", "TimelineFile": "timelines/minigames/phone.timeline.json"},
        ],
        "children": [{
            "name": "Canvas",
            "components": [{"type": "Canvas", "SortingOrder": 20}],
            "children": [
                {"name": "Shade", "components": [stretch(), image(color="#10101899")]},
                {"name": "Body", "components": [rect((600, 1000)), image("art/minigames/phone.png")], "children": [
                    {"name": "Title", "components": [rect((400, 90), (30, 360)), {"type": "RichTextLabel", "Text": "", "FontSize": 44, "FontStyle": "Bold", "Alignment": "Center", "VerticalAlignment": "Middle", "Color": "#2b2d42", "RaycastTarget": False}]},
                    {"name": "Back", "components": [rect((110, 90), (-200, 360)), image("art/minigames/phone_back.png"), {"type": "Button"}]},
                    {"name": "Menu", "components": [stretch()], "children": [
                        menu_button("Messages", "Messages", (0, 180)),
                        menu_button("Pictures", "Pictures", (0, 40)),
                    ]},
                    {"name": "Messages", "components": [stretch(), {"type": "MobileDeleteSession", "SessionName": "Messages"}],
                     "children": [delete_item(f"Message {i + 1}", text, pos=(0, 220 - i * 130)) for i, text in enumerate(messages)]},
                    {"name": "Pictures", "components": [stretch(), {"type": "MobileDeleteSession", "SessionName": "Pictures"}],
                     "children": [delete_item(f"Picture {i + 1}", size=(140, 140), pos=(-80 + (i % 2) * 160, 200 - (i // 2) * 170)) for i in range(4)]},
                ]},
            ],
        }],
    }


def scene():
    room = {
        "name": "Room",
        "components": [{"type": "Zone", "ZonePlanesContainer": "./Planes", "DefaultStartPoint": "./Start",
                        "EntitiesConfig": {"DefaultMainCharacter": 0, "Configs": []}, "ZoneCameraSettings": "./CameraSettings"}],
        "children": [
            {"name": "Start", "position": [0, -2.5, 0]},
            {"name": "CameraSettings", "components": [{"type": "CameraSettings", "Confines": "./Confines", "BackgroundColor": "#2a2238", "Zoom": 10, "MinZoom": 4, "ScreenXY": [0.5, 0.5], "DefaultBlendTime": 1}],
             "children": [{"name": "Confines", "components": [{"type": "PolygonCollider2D", "Points": [[-9, -3.6], [9, -3.6], [9, 3.6], [-9, 3.6]]}]}]},
            {"name": "Ground", "position": [0, -3.5, 0], "components": [{"type": "BoxCollider2D", "Size": [40, 2]}]},
            {"name": "Walkable area", "position": [0, -2, 0], "components": [{"type": "BoxCollider2D", "Size": [9, 1]}, {"type": "AiWalkableArea"}]},
            examine("Examine the postcard", -2.8, 0, 0, "Postcard"),
            examine("Examine the letter", -1.4, 1, 1, "Letter"),
            examine("Examine the photo", 0, 2, 2, "Photo"),
            run_cutscene("Open the wardrobe", 1.4, "art/minigames/icon_hanger.png", "Wardrobe", "Wardrobe"),
            run_cutscene("Clean the phone", 2.8, "art/minigames/icon_phone.png", "Phone", "Phone"),
            wardrobe(),
            phone(),
            {"name": "Planes", "children": [
                {"name": "Backdrop", "components": [{"type": "ZonePlane", "PlaneType": "Generic"}], "children": [
                    {"name": "Sky", "position": [0, 0, 60], "scale": [5, 5, 1], "components": [{"type": "SpriteRenderer", "Sprite": "art/sandbox/sky.png", "SortingLayer": "Sky"}]},
                    {"name": "Caption", "components": [{"type": "ScreenLabel", "Text": "Minigames", "Position": [960, 1000], "FontSize": 56, "Alignment": "Center", "Color": "#fff4e0"}]},
                ]},
                {"name": "Characters", "components": [{"type": "ZonePlane", "PlaneType": "Characters"}]},
            ]},
        ],
    }
    level = {"type": "Level", "FadeInTime_Override": 0.5, "TitleConversationName": "SANDBOX/MINIGAMES_TITLE", "TexturesConfig": {"Examination": {"Sprites": [
        "art/minigames/examine_postcard.png", "art/minigames/examine_letter.png", "art/minigames/examine_photo.png"]}}}
    return {"objects": [{"name": "Level", "components": [level], "children": [
        {"name": "Section", "components": [{"type": "Section"}], "children": [{"name": "Zones", "children": [room]}]}]}]}


if __name__ == "__main__":
    with open(OUT, "w", encoding="utf-8") as f:
        json.dump(scene(), f, indent=1, ensure_ascii=False)
        f.write("\n")
    print("wrote", os.path.relpath(OUT, ROOT))
