; The Windows installer of Зелмар, for the player alone: no administrator rights, the game in
; %LOCALAPPDATA%\Programs\Zelmar, a Start-menu entry, a desktop shortcut if asked for, and an
; uninstaller listed under the player's installed apps that removes the game's reminder task and
; keeps the progress unless asked.
; Built by tools/package-windows.sh, which defines VERSION, STAGE (the game's folder), FILES
; (the list of its files for the uninstaller), ICON and OUTFILE.
;
; Silent use: setup.exe /S [/DESKTOP] installs (with the desktop shortcut); uninstall.exe /S
; [/PURGE] uninstalls (with the progress).

Unicode true
Target amd64-unicode
SetCompressor /SOLID lzma

!include MUI2.nsh
!include FileFunc.nsh
!include LogicLib.nsh

!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\Zelmar"
!define SHORTCUT "Зелмар.lnk"

Name "Зелмар"
OutFile "${OUTFILE}"
RequestExecutionLevel user
InstallDir "$LOCALAPPDATA\Programs\Zelmar"
InstallDirRegKey HKCU "${UNINSTALL_KEY}" "InstallLocation"
ShowInstDetails nevershow
BrandingText "Зелмар ${VERSION}"
ShowUninstDetails nevershow

VIProductVersion "${VERSION}.0"
VIAddVersionKey /LANG=0 "ProductName" "Зелмар"
VIAddVersionKey /LANG=0 "FileDescription" "Зелмар: инсталација игре"
VIAddVersionKey /LANG=0 "FileVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "ProductVersion" "${VERSION}"
VIAddVersionKey /LANG=0 "CompanyName" "Зелмар"
VIAddVersionKey /LANG=0 "LegalCopyright" "© Зелмар"

!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_COMPONENTSPAGE_NODESC
!define MUI_FINISHPAGE_RUN "$INSTDIR\zelmar.exe"

!insertmacro MUI_PAGE_COMPONENTS
!insertmacro MUI_PAGE_DIRECTORY
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_COMPONENTS
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "Serbian"

Section "Зелмар" SectionGame
    SectionIn RO
    SetOutPath "$INSTDIR"
    File /r "${STAGE}\*.*"
    WriteUninstaller "$INSTDIR\uninstall.exe"
    CreateShortcut "$SMPROGRAMS\${SHORTCUT}" "$INSTDIR\zelmar.exe"

    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "Зелмар"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "Зелмар"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\zelmar.exe,0"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
    WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\uninstall.exe"'
    WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\uninstall.exe" /S'
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
    ${GetSize} "$INSTDIR" "/S=0K" $0 $1 $2
    WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" $0
SectionEnd

Section /o "Пречица на радној површини" SectionDesktop
    CreateShortcut "$DESKTOP\${SHORTCUT}" "$INSTDIR\zelmar.exe"
SectionEnd

Function .onInit
    ${GetParameters} $0
    ClearErrors
    ${GetOptions} $0 "/DESKTOP" $1
    ${IfNot} ${Errors}
        SectionSetFlags ${SectionDesktop} ${SF_SELECTED}
    ${EndIf}
FunctionEnd

; Only the files the installer put there go, so a folder chosen by mistake keeps what else it holds.
; The game's reminder task for this Windows user goes too, removed by the system's own schtasks.
Section "un.Зелмар" SectionUninstallGame
    SectionIn RO
    ReadEnvStr $0 USERNAME
    nsExec::Exec '"$SYSDIR\schtasks.exe" /Delete /TN "Zelmar reminders ($0)" /F'
    Pop $0
    Delete "$SMPROGRAMS\${SHORTCUT}"
    Delete "$DESKTOP\${SHORTCUT}"
    !include "${FILES}"
    Delete "$INSTDIR\uninstall.exe"
    RMDir "$INSTDIR"
    DeleteRegKey HKCU "${UNINSTALL_KEY}"
SectionEnd

Section /o "un.Мој напредак: статистика, подешавања и игра у току" SectionUninstallProgress
    RMDir /r "$LOCALAPPDATA\zelmar"
SectionEnd

Function un.onInit
    ${GetParameters} $0
    ClearErrors
    ${GetOptions} $0 "/PURGE" $1
    ${IfNot} ${Errors}
        SectionSetFlags ${SectionUninstallProgress} ${SF_SELECTED}
    ${EndIf}
FunctionEnd
